using System.Numerics;
using SnakeArena.Engine;

namespace SnakeArena.Game.Content;

/// <summary>
/// Building blocks of the menu's panels, in reference pixels: cards over a dim backdrop,
/// balance pills, and the coin, diamond, key and hand pictures drawn from rounded shapes.
/// </summary>
public static class MenuWidgets
{
    public static readonly Vector2 TopLeft = new(0, 1);
    public static readonly Vector2 Top = new(0.5f, 1);
    public static readonly Vector2 Middle = new(0.5f, 0.5f);
    public static readonly Vector2 Bottom = new(0.5f, 0);
    public static readonly Vector2 Left = new(0, 0.5f);
    public static readonly Vector2 Right = new(1, 0.5f);
    public static readonly Vector2 TopRight = new(1, 1);

    /// <summary>A panel covering the window with a dim backdrop that keeps presses from what lies below.</summary>
    public static Entity Backdrop(Entity canvas, string name)
    {
        var panel = UiFactory.Stretched(canvas, name);
        var dim = panel.AddComponent<Image>();
        dim.Color = MenuStyle.Dim;
        dim.CornerRadius = 0f; // square to the window's corners
        return panel;
    }

    /// <summary>A centred card with a coloured edge (the menu's gold unless <paramref name="edgeColor"/> says otherwise); the card body is returned for its content.</summary>
    public static Entity Card(Entity panel, Vector2 size, Color? edgeColor = null)
    {
        var edge = UiFactory.Panel(panel, "CardEdge", edgeColor ?? MenuStyle.CardEdge, Middle, size + new Vector2(8, 8), Vector2.Zero);
        return UiFactory.Panel(edge.Entity, "Card", MenuStyle.CardBack, Middle, size, Vector2.Zero).Entity;
    }

    public static Text Title(Entity card, string text, float width)
    {
        var title = UiFactory.Label(card, "Title", text, 46, Palette.Title, TextAlignment.MiddleCenter, Top, new Vector2(width, 60), new Vector2(0, -20));
        title.Bold = true;
        return title;
    }

    /// <summary>The round close control in a card's top right corner.</summary>
    public static Button CloseCross(Entity card, Action close)
    {
        var button = UiFactory.Button(card, "CloseButton", "×", TopRight, new Vector2(56, 56), new Vector2(-14, -14), 40);
        Restyle(button, MenuStyle.QuietFace, MenuStyle.QuietText);
        button.OnClick.AddListener(close);
        return button;
    }

    /// <summary>A rounded strip with a picture on its left and a right-aligned value; the value label is returned.</summary>
    public static Text Pill(Entity parent, string name, Vector2 anchor, Vector2 offset, Vector2 size, Action<Entity, float> picture, string value)
    {
        var back = UiFactory.Panel(parent, name, MenuStyle.PillBack, anchor, size, offset);
        back.RaycastTarget = false;
        // The drawing rounds corners by at most 14 reference pixels: up to 28 a square is a disc.
        float icon = MathF.Min(size.Y - 14, 28);
        var holder = UiFactory.Element(back.Entity, "Icon", Left, new Vector2(icon, icon), new Vector2(14, 0));
        picture(holder, icon);
        var label = UiFactory.Label(back.Entity, "Value", value, size.Y * 0.55f, Palette.Title, TextAlignment.MiddleRight,
            Right, new Vector2(size.X - icon - 30, size.Y), new Vector2(-14, 0));
        label.Bold = true;
        return label;
    }

    /// <summary>A coin filling <paramref name="size"/> at the centre of <paramref name="holder"/>.</summary>
    public static void CoinPicture(Entity holder, float size)
    {
        // Each ring sits on the one below it, and a dark rim keeps the coin visible on the orange of a price button.
        var rim = Dot(holder, "CoinRim", MenuStyle.CoinRim, size, Vector2.Zero);
        var coin = Dot(rim, "Coin", MenuStyle.Coin, size * 0.82f, Vector2.Zero);
        var face = Dot(coin, "CoinFace", MenuStyle.CoinInner, size * 0.52f, Vector2.Zero);
        Dot(face, "CoinMark", MenuStyle.Coin, size * 0.22f, Vector2.Zero);
    }

    /// <summary>A gem: a round stone with a glint.</summary>
    public static void DiamondPicture(Entity holder, float size)
    {
        var gem = Dot(holder, "Gem", MenuStyle.Diamond, size, Vector2.Zero);
        Dot(gem, "GemFace", MenuStyle.DiamondInner, size * 0.5f, new Vector2(-size * 0.1f, size * 0.1f));
    }

    /// <summary>A key lying flat: a ring with a hole, a shaft and two teeth.</summary>
    public static void KeyPicture(Entity holder, float size)
    {
        float ring = size * 0.5f;
        var bow = Dot(holder, "KeyRing", MenuStyle.Key, ring, new Vector2(-size * 0.25f, 0));
        Dot(bow, "KeyHole", MenuStyle.KeyHole, ring * 0.42f, Vector2.Zero);
        var shaft = Block(bow, "KeyShaft", MenuStyle.Key, new Vector2(size * 0.55f, size * 0.14f), new Vector2(size * 0.45f, 0));
        Block(shaft, "KeyTooth1", MenuStyle.Key, new Vector2(size * 0.1f, size * 0.22f), new Vector2(size * 0.14f, -size * 0.14f));
        Block(shaft, "KeyTooth2", MenuStyle.Key, new Vector2(size * 0.1f, size * 0.16f), new Vector2(-size * 0.02f, -size * 0.11f));
    }

    /// <summary>An open hand, fingers spread, the key it held floating just above it.</summary>
    public static Entity OpenHand(Entity parent, string name, float size)
    {
        var hand = UiFactory.Element(parent, name, Middle, new Vector2(size, size), Vector2.Zero);
        float u = size / 8;
        var palm = Block(hand, "Palm", MenuStyle.Skin, new Vector2(4.2f * u, 3.4f * u), new Vector2(0, -2.2f * u));
        float[] xs = [-1.57f, -0.52f, 0.52f, 1.57f];
        float[] heights = [2.4f, 2.9f, 2.8f, 2.3f];
        for (int i = 0; i < xs.Length; i++)
            Block(palm, "Finger" + (i + 1), MenuStyle.Skin, new Vector2(0.9f * u, heights[i] * u), new Vector2(xs[i] * u, (heights[i] / 2 + 1.5f) * u));
        Block(palm, "Thumb", MenuStyle.Skin, new Vector2(1.9f * u, 0.85f * u), new Vector2(-2.7f * u, 0.5f * u));
        var key = UiFactory.Element(hand, "HeldKey", Middle, new Vector2(2.2f * u, 2.2f * u), new Vector2(0.3f * u, 3.0f * u));
        KeyPicture(key, 2.2f * u);
        return hand;
    }

    /// <summary>A closed fist, knuckles up, waiting to open.</summary>
    public static Entity ClosedHand(Entity parent, string name, float size)
    {
        var hand = UiFactory.Element(parent, name, Middle, new Vector2(size, size), Vector2.Zero);
        float u = size / 8;
        var fist = Block(hand, "Fist", MenuStyle.Skin, new Vector2(5.0f * u, 4.2f * u), new Vector2(0, -0.8f * u));
        for (int i = 0; i < 4; i++)
            Dot(fist, "Knuckle" + (i + 1), MenuStyle.SkinShade, 1.1f * u, new Vector2((i - 1.5f) * 1.15f * u, 1.9f * u));
        Block(fist, "Thumb", MenuStyle.SkinShade, new Vector2(3.0f * u, 1.0f * u), new Vector2(-0.6f * u, -0.6f * u));
        return hand;
    }

    public static void Restyle(Button button, Color face, Color text)
    {
        ArgumentNullException.ThrowIfNull(button);
        if (button.Entity.GetComponent<Image>() is { } image) image.Color = face;
        if (button.Entity.FindChild("Text")?.GetComponent<Text>() is { } caption) caption.Color = text;
    }

    /// <summary>A round shape: a square image, which the drawing rounds into a disc while it is at most 28 across.</summary>
    private static Entity Dot(Entity parent, string name, Color color, float size, Vector2 offset) =>
        Block(parent, name, color, new Vector2(size, size), offset);

    /// <summary>A rounded block centred <paramref name="offset"/> from its parent's middle; the parts of a picture sit on each other.</summary>
    private static Entity Block(Entity parent, string name, Color color, Vector2 size, Vector2 offset)
    {
        var image = UiFactory.Panel(parent, name, color, Middle, size, offset);
        image.RaycastTarget = false;
        return image.Entity;
    }
}
