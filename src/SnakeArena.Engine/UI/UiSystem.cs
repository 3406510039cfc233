namespace SnakeArena.Engine;

// Placeholder: the user-interface engineer replaces this file.
public sealed class UiSystem
{
    internal UiSystem(GameHost host) { }
}
