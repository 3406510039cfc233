namespace SnakeArena.Desktop.Host;

/// <summary>The desktop host's simulated rewarded video: whether its card is open and the real seconds until it pays.</summary>
public readonly record struct HostVideo(bool IsOpen, float SecondsLeft);
