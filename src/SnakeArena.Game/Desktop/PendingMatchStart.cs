namespace SnakeArena.Game.Desktop;

/// <summary>Set while the scene reloads for a restart from the pause panel.</summary>
internal sealed class PendingMatchStart;
