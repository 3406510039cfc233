/*
 * Builds the entities of the user interface in code, all on the UI layer. Element does the placing
 * for Label, Panel and Button, which add their components to the entity it returns; Canvas and
 * Stretched fill their area instead. The methods that add a component return it, so the caller can
 * go on to set it up or attach listeners.
 */
using System.Numerics;
using SnakeArena.Engine;

namespace SnakeArena.Game.Content;

/// <summary>Small builders for the scenes' user interface, in reference pixels; the rules they follow are <see cref="ScreenLayout"/>'s.</summary>
public static class UiFactory
{
    public static Canvas Canvas(string name, int sortingOrder)
    {
        var e = new Entity(name) { Layer = Layers.UI };
        var canvas = e.AddComponent<Canvas>();
        canvas.SortingOrder = sortingOrder;
        canvas.ScaleMode = CanvasScaleMode.Expand;
        canvas.ReferenceResolution = ScreenLayout.SafeArea;
        RectTransform.Of(e).Stretch();
        return canvas;
    }

    /// <summary>An element anchored at a point of its parent (0..1 each way), its pivot at the same point.</summary>
    public static Entity Element(Entity parent, string name, Vector2 anchor, Vector2 size, Vector2 offset)
    {
        var e = new Entity(name, parent) { Layer = Layers.UI };
        var rect = RectTransform.Of(e);
        // Both anchors are one point, and the pivot matches it: with anchor (1, 1) the element's
        // top right corner sits on its parent's, and an offset of (-20, -20) moves it inward.
        rect.SetAnchors(anchor, anchor);
        rect.Pivot = anchor;
        rect.SizeDelta = size;
        rect.AnchoredPosition = offset;
        return e;
    }

    public static Entity Stretched(Entity parent, string name)
    {
        var e = new Entity(name, parent) { Layer = Layers.UI };
        RectTransform.Of(e).Stretch();
        return e;
    }

    public static Text Label(Entity parent, string name, string content, float fontSize, Color color,
        TextAlignment alignment, Vector2 anchor, Vector2 size, Vector2 offset)
    {
        var e = Element(parent, name, anchor, size, offset);
        var text = e.AddComponent<Text>();
        text.Content = content;
        text.FontSize = fontSize;
        text.Color = color;
        text.Alignment = alignment;
        text.RaycastTarget = false; // labels never take presses from what lies below
        return text;
    }

    public static Image Panel(Entity parent, string name, Color color, Vector2 anchor, Vector2 size, Vector2 offset)
    {
        var e = Element(parent, name, anchor, size, offset);
        var image = e.AddComponent<Image>();
        image.Color = color;
        return image;
    }

    /// <summary>
    /// The face image sits on the button's own entity, where code that recolours a button can find
    /// it; the caption is a child.
    /// </summary>
    public static Button Button(Entity parent, string name, string caption, Vector2 anchor, Vector2 size, Vector2 offset,
        float fontSize = 34)
    {
        var e = Element(parent, name, anchor, size, offset);
        var face = e.AddComponent<Image>();
        face.Color = Palette.ButtonFace;
        var button = e.AddComponent<Button>();
        // The caption's box copies the button's size now and is anchored to its centre, so
        // resizing the button later leaves the box as it was.
        var text = Label(e, "Text", caption, fontSize, Palette.ButtonText, TextAlignment.MiddleCenter,
            new Vector2(0.5f, 0.5f), size, Vector2.Zero);
        text.Bold = true;
        return button;
    }
}
