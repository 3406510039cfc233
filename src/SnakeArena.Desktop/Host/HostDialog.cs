namespace SnakeArena.Desktop.Host;

/// <summary>A modal dialog of the desktop host: a title, a text and one OK button.</summary>
public sealed record HostDialog(string Title, string Text);
