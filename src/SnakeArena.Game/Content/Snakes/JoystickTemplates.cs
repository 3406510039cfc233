using System.Numerics;
using SnakeArena.Engine;

namespace SnakeArena.Game.Content.Snakes;

/// <summary>
/// The joystick's ring and knob, in reference pixels. The ring is 220 wide (so the knob
/// travels 110) and drawn as a circle of dots; the knob is a solid disc with a light centre.
/// </summary>
public static class JoystickTemplates
{
    public const float RingSize = 220f;
    public const float KnobSize = 56f;
    private const int RingDots = 36;
    private const float DotSize = 10f;

    private static readonly Color RingColor = new(1f, 1f, 1f, 0.6f);
    private static readonly Color KnobColor = new(1f, 1f, 1f, 0.92f);
    private static readonly Color KnobCentre = Color.FromHex("#FFB627");

    public static Template Ring() => new("JoystickRing", BuildRing);

    public static Template Knob() => new("JoystickKnob", BuildKnob);

    private static Entity BuildRing()
    {
        var ring = Element("JoystickRing", null, RingSize);
        float radius = RingSize / 2 - DotSize / 2;
        for (int i = 0; i < RingDots; i++)
        {
            float a = i * MathF.Tau / RingDots;
            var dot = Element("Dot", ring, DotSize);
            RectTransform.Of(dot).AnchoredPosition = new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius;
            Disc(dot, RingColor);
        }
        return ring;
    }

    private static Entity BuildKnob()
    {
        var knob = Element("JoystickKnob", null, KnobSize);
        // Small discs laid in a ring and a centre fill make a round knob: the interface draws
        // a plain image as a rectangle with corners rounded by at most 14 reference pixels.
        const float Piece = 28f;
        for (int i = 0; i < 12; i++)
        {
            float a = i * MathF.Tau / 12;
            var piece = Element("Rim", knob, Piece);
            RectTransform.Of(piece).AnchoredPosition = new Vector2(MathF.Cos(a), MathF.Sin(a)) * (KnobSize - Piece) / 2;
            Disc(piece, KnobColor);
        }
        var fill = Element("Fill", knob, Piece);
        Disc(fill, KnobColor);
        var centre = Element("Centre", knob, 18f);
        Disc(centre, KnobCentre);
        return knob;
    }

    private static Entity Element(string name, Entity? parent, float size)
    {
        var e = new Entity(name, parent) { Layer = Layers.UI };
        var rect = RectTransform.Of(e);
        rect.SizeDelta = new Vector2(size, size);
        return e;
    }

    private static void Disc(Entity e, Color color)
    {
        var image = e.AddComponent<Image>();
        image.Color = color;
        // Presses go through to the touch area, which owns the joystick.
        image.RaycastTarget = false;
    }
}
