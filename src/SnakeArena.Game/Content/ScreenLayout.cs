using System.Numerics;

namespace SnakeArena.Game.Content;

/// <summary>
/// How the game's canvases are laid out, so that every control stays whole and readable in
/// any window from 1024 × 600 to 2560 × 1440, at 4:3, 16:9 and 21:9 and in a portrait window.
/// </summary>
/// <remarks>
/// <para><b>Scale.</b> Every canvas is made by <see cref="UiFactory.Canvas"/>, which scales it so
/// that at least <see cref="SafeArea"/> (960 × 720 reference units) is always in view: a 16:9
/// window shows 1280 × 720 units, 4:3 shows 960 × 720, 21:9 shows more width, and a portrait
/// window shows 960 units across and more height. Design at 1280 × 720; what has to fit must
/// fit in 960 × 720.</para>
/// <para><b>Anchors.</b> Anchor each control to the corner, edge or centre it belongs to and
/// give its offset from there (<see cref="UiFactory.Element"/> puts the pivot on the anchor):
/// the in-match ranking top right, the clock top centre, the menu's title top centre and its
/// start control bottom centre. Controls then move apart, never together, as the canvas grows.
/// Keep at least <see cref="Margin"/> units between a control and the window's edge.</para>
/// <para><b>Nesting.</b> What sits on a control is its child: a button's caption, a panel's rows,
/// the title on its banner. Controls that are not each other's ancestors never overlap.</para>
/// <para><b>Layers.</b> A panel that opens over others is stretched over the whole canvas
/// (<see cref="UiFactory.Stretched"/>, usually with a full-screen dim): it hides what lies
/// below, so its content only has to keep clear of its own controls.</para>
/// <para><b>Text.</b> No label smaller than <see cref="MinFontSize"/> units (12 pixels in the
/// smallest window), and every label's text fits its rectangle.</para>
/// <para><b>The player's snake.</b> On the menu the middle of the screen stays clear, where the
/// camera shows the player's snake: <see cref="SnakeClearance"/> units around it, and the start
/// pad's ring stays in sight. The controls at the menu's sides sit in the band between the title
/// and the bottom row (<see cref="MenuBandTop"/>, <see cref="MenuBandBottom"/>); where the ring
/// reaches into it (windows narrower than 4:3) they make way (<see cref="StartPadClearance"/>).</para>
/// The layout tests check all of this for every canvas of the "Game" scene, and for every
/// panel in it, at each of the sizes above.
/// </remarks>
public static class ScreenLayout
{
    /// <summary>The size layouts are drawn at.</summary>
    public static readonly Vector2 DesignSize = new(1280, 720);

    /// <summary>The part of the canvas that every window shows whole, in reference units.</summary>
    public static readonly Vector2 SafeArea = new(960, 720);

    /// <summary>The least room between a control and the window's edge, in reference units.</summary>
    public const float Margin = 12f;

    public const float MinFontSize = 20f;

    /// <summary>Half the width and height kept clear around the player's snake on the menu, in reference units.</summary>
    public static readonly Vector2 SnakeClearance = new(90, 90);

    /// <summary>Where the menu's side band ends below the top: under the title and the demo caption, in reference units.</summary>
    public const float MenuBandTop = 224f;

    /// <summary>Where the menu's side band ends above the bottom: over the start control's row, in reference units.</summary>
    public const float MenuBandBottom = 206f;
}
