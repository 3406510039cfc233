/*
 * Names the menu's colours by role, so builders and widgets share one value for each instead of
 * repeating hex strings. Some roles hold equal values in separate fields, so changing one leaves
 * its twin as it was.
 */
using SnakeArena.Engine;

namespace SnakeArena.Game.Content;

/// <summary>The colours of the menu's upgrades, balances, rank ladder and key panel.</summary>
public static class MenuStyle
{
    /// <summary>
    /// The eighth-digit form ends in opacity: B8 is 184 of 255, about 72%, so the menu still shows
    /// through behind a panel.
    /// </summary>
    public static readonly Color Dim = Color.FromHex("#0A0F1EB8");
    public static readonly Color CardBack = Color.FromHex("#1E2A4AF5");
    public static readonly Color CardEdge = Color.FromHex("#FFB627");
    public static readonly Color TileBack = Color.FromHex("#2A3A66");
    /// <summary>
    /// Backs the player's row on the rank ladder; the rivals' rows use TileBack, so the two need to
    /// stay distinguishable.
    /// </summary>
    public static readonly Color TileHighlight = Color.FromHex("#3B4F8A");
    public static readonly Color PillBack = Color.FromHex("#1B2540E6");
    public static readonly Color Muted = Color.FromHex("#B8C4E6");
    public static readonly Color Accent = Color.FromHex("#FFD166");
    /// <summary>A price the balance does not cover, on the orange of its button.</summary>
    public static readonly Color ShortOnButton = Color.FromHex("#B3261E");
    /// <summary>
    /// Drawn twice in the coin picture, as its body and as the small mark on top of CoinInner.
    /// </summary>
    public static readonly Color Coin = Color.FromHex("#FFB627");
    public static readonly Color CoinRim = Color.FromHex("#5A3A00");
    public static readonly Color CoinInner = Color.FromHex("#FFE08A");
    public static readonly Color Diamond = Color.FromHex("#4CC9F0");
    public static readonly Color DiamondInner = Color.FromHex("#B8F0FF");
    public static readonly Color Key = Color.FromHex("#FFD166");
    /// <summary>
    /// PillBack's colour without its opacity digits, so on a balance pill the hole looks cut
    /// through the key.
    /// </summary>
    public static readonly Color KeyHole = Color.FromHex("#1B2540");
    public static readonly Color Skin = Color.FromHex("#FFCBA4");
    public static readonly Color SkinShade = Color.FromHex("#E8A87C");
    public static readonly Color SecondaryFace = Color.FromHex("#4CC9F0");
    public static readonly Color SecondaryText = Color.FromHex("#0B2530");
    public static readonly Color QuietFace = Color.FromHex("#8C96B4");
    public static readonly Color QuietText = Color.FromHex("#1B2540");
    public static readonly Color GreenFace = Color.FromHex("#06D6A0");
    public static readonly Color GreenText = Color.FromHex("#05352A");
    public static readonly Color Badge = Color.FromHex("#FF3B5C");
    public static readonly Color UnusableFace = Color.FromHex("#596079");
    public static readonly Color UnusableText = Color.FromHex("#A7AEC4");
}
