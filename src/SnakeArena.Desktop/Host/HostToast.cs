namespace SnakeArena.Desktop.Host;

/// <summary>A toast of the desktop host: its text, real seconds left on screen and opacity (0..1).</summary>
public readonly record struct HostToast(string Text, float SecondsLeft, float Alpha);
