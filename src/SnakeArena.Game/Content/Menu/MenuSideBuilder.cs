using System.Globalization;
using System.Numerics;
using SnakeArena.Engine;
using SnakeArena.Game.Progression;
using SnakeArena.Game.Shell;

namespace SnakeArena.Game.Content;

/// <summary>
/// The menu's balances and its ways to more of them: the coin and diamond balances in the top
/// left corner and the key count in the top right, always in sight beside the title; on the
/// left, the rewarded video for coins and the way to the key panel.
/// </summary>
/// <remarks>Laid out to fit beside the title and clear of the snake in the narrowest (4:3) window; in a
/// narrower one the buttons make way for the start pad's ring.</remarks>
public static class MenuSideBuilder
{
    public const string CoinBalanceName = "CoinBalance";
    public const string DiamondBalanceName = "DiamondBalance";
    public const string KeyBalanceName = "KeyBalance";
    public const string ColumnName = "RewardButtons";
    public const string FreeCoinsButtonName = "FreeCoinsButton";
    public const string KeysButtonName = "KeysButton";
    public static readonly Vector2 PillSize = new(136, 44);
    public static readonly Vector2 ButtonSize = new(240, 64);

    public static void Build(Entity menu, InitialLevelManager upgrades, ShowReward keys, int freeCoins, Action openKeys)
    {
        ArgumentNullException.ThrowIfNull(menu);
        ArgumentNullException.ThrowIfNull(upgrades);
        ArgumentNullException.ThrowIfNull(keys);
        upgrades.mainCoin = MenuWidgets.Pill(menu, CoinBalanceName, MenuWidgets.TopLeft, new Vector2(16, -16), PillSize, MenuWidgets.CoinPicture, "0");
        upgrades.mainDiamond = MenuWidgets.Pill(menu, DiamondBalanceName, MenuWidgets.TopLeft, new Vector2(16, -68), PillSize, MenuWidgets.DiamondPicture, "0");
        keys.keyCountTexts.Add(MenuWidgets.Pill(menu, KeyBalanceName, MenuWidgets.TopRight, new Vector2(-16, -16), PillSize, MenuWidgets.KeyPicture, "0"));

        // Two buttons stacked on the middle of the band between the title and the start control.
        var column = UiFactory.Element(menu, ColumnName, MenuWidgets.Left, new Vector2(ButtonSize.X, 2 * ButtonSize.Y + 16), new Vector2(16, -9));
        var video = UiFactory.Button(column, FreeCoinsButtonName, "看视频领 " + freeCoins.ToString(CultureInfo.InvariantCulture) + " 金币",
            MenuWidgets.Top, ButtonSize, Vector2.Zero, 24);
        MenuWidgets.Restyle(video, MenuStyle.GreenFace, MenuStyle.GreenText);
        video.OnClick.AddListener(() => upgrades.RewardCoin(freeCoins));

        var openKeyPanel = UiFactory.Button(column, KeysButtonName, "领取钥匙", MenuWidgets.Bottom, ButtonSize, Vector2.Zero, 28);
        MenuWidgets.Restyle(openKeyPanel, MenuStyle.SecondaryFace, MenuStyle.SecondaryText);
        openKeyPanel.OnClick.AddListener(openKeys);
        StartPadClearance.Add(column);
    }
}
