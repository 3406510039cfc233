/*
 * Holds the fixed colours that scene and menu code read directly, so changing a value here
 * recolours each place that uses it.
 */
using SnakeArena.Engine;

namespace SnakeArena.Game.Content;

/// <summary>The game's colours: bright, readable, cartoon-like.</summary>
public static class Palette
{
    public static readonly Color Sky = Color.FromHex("#2E3B5C");
    public static readonly Color FloorLight = Color.FromHex("#9BDB6E");
    public static readonly Color FloorDark = Color.FromHex("#86CB5B");
    public static readonly Color FloorBorder = Color.FromHex("#7AB954");
    public static readonly Color Wall = Color.FromHex("#FF8C42");
    public static readonly Color WallCap = Color.FromHex("#FFD166");
    public static readonly Color WallFoot = Color.FromHex("#B4531F");
    public static readonly Color WallPost = Color.FromHex("#E0622C");
    /// <summary>
    /// The fourth component is alpha: at 0.28 the dark green tints what lies beneath and leaves
    /// most of it showing.
    /// </summary>
    public static readonly Color WallShadow = new(0.05f, 0.12f, 0.05f, 0.28f);
    public static readonly Color Outside = Color.FromHex("#33453A");
    public static readonly Color OutsideStone = Color.FromHex("#56665A");
    public static readonly Color OutsideTuft = Color.FromHex("#2B3D2F");
    public static readonly Color OutsideDark = Color.FromHex("#27342C");

    /// <summary>
    /// The last two digits are alpha: EE is 238 of 255, about 93% opaque. The first six match
    /// Banner, so change both to keep one hue.
    /// </summary>
    public static readonly Color PanelBack = Color.FromHex("#1B2540EE");
    public static readonly Color Banner = Color.FromHex("#1B2540");
    public static readonly Color Subtitle = Color.FromHex("#FFD166");
    public static readonly Color Pad = Color.FromHex("#C9EFA6");
    public static readonly Color PadRim = Color.FromHex("#74B84F");
    public static readonly Color ButtonFace = Color.FromHex("#FFB627");
    /// <summary>
    /// Also the price colour of an affordable upgrade, and UsableLook's default caption colour
    /// until Attach copies the button's own.
    /// </summary>
    public static readonly Color ButtonText = Color.FromHex("#3A2200");
    public static readonly Color Title = Color.FromHex("#FFF4D6");
    public static readonly Color HudText = Color.White;
}
