using SnakeArena.Engine;

namespace SnakeArena.Game;

/// <summary>Writing to the labels a component was given, which the scene may have left unset or destroyed.</summary>
public static class Labels
{
    /// <summary>Shows <paramref name="text"/> on the label, unless there is no label or it is destroyed.</summary>
    public static void Show(Text? label, string text)
    {
        if (label is { IsDestroyed: false }) label.Content = text;
    }
}
