using System.Numerics;

namespace SnakeArena.Engine.Tests.UI;

/// <summary>A host with a window of the given size and helpers that build interface elements the way the game's layouts do.</summary>
internal sealed class UiFixture : IDisposable
{
    public UiFixture(int width = 1280, int height = 720)
    {
        Log.ToConsole = false;
        Host = new GameHost(new GameHostOptions { Seed = 1, ScreenWidth = width, ScreenHeight = height });
    }

    public GameHost Host { get; }
    public UiSystem UI => Host.UI;

    public Canvas AddCanvas(string name, int sortingOrder = 0)
    {
        var canvas = new Entity(name).AddComponent<Canvas>();
        canvas.SortingOrder = sortingOrder;
        return canvas;
    }

    /// <summary>An element anchored at its parent's centre, <paramref name="position"/> from it, in reference pixels.</summary>
    public static RectTransform AddElement(string name, Entity parent, Vector2 position, Vector2 size)
    {
        var rect = new Entity(name, parent).AddComponent<RectTransform>();
        rect.AnchoredPosition = position;
        rect.SizeDelta = size;
        return rect;
    }

    public static Image AddImage(string name, Entity parent, Vector2 position, Vector2 size) =>
        AddElement(name, parent, position, size).Entity.AddComponent<Image>();

    public static Button AddButton(string name, Entity parent, Vector2 position, Vector2 size)
    {
        var image = AddImage(name, parent, position, size);
        return image.Entity.AddComponent<Button>();
    }

    public static Vector2 CentreOf(Component element) => RectTransform.Of(element.Entity).GetScreenRect().Center;

    /// <summary>Lets the first frame run, as it would between building a scene and the player's first touch.</summary>
    public void Settle() => Host.RunTicks(1);

    public void Dispose() => Host.Dispose();
}
