using System.Numerics;
using SnakeArena.Engine;
using SnakeArena.Game.Progression;
using SnakeArena.Game.Shell;

namespace SnakeArena.Game.Content;

/// <summary>
/// The menu's left column: the coin, diamond and key balances, always in sight, and under them
/// the rewarded video for coins and the way to the key panel.
/// </summary>
public static class MenuSideBuilder
{
    public const string ColumnName = "Balances";
    public const string FreeCoinsButtonName = "FreeCoinsButton";
    public const string KeysButtonName = "KeysButton";
    public static readonly Vector2 PillSize = new(264, 52);

    public static void Build(Entity menu, InitialLevelManager upgrades, ShowReward keys, int freeCoins, Action openKeys)
    {
        ArgumentNullException.ThrowIfNull(menu);
        ArgumentNullException.ThrowIfNull(upgrades);
        ArgumentNullException.ThrowIfNull(keys);
        var column = UiFactory.Element(menu, ColumnName, MenuWidgets.TopLeft, new Vector2(PillSize.X, 360), new Vector2(24, -24));

        upgrades.mainCoin = MenuWidgets.Pill(column, "CoinBalance", MenuWidgets.TopLeft, Vector2.Zero, PillSize, MenuWidgets.CoinPicture, "0");
        upgrades.mainDiamond = MenuWidgets.Pill(column, "DiamondBalance", MenuWidgets.TopLeft, new Vector2(0, -62), PillSize, MenuWidgets.DiamondPicture, "0");
        keys.keyCountTexts.Add(MenuWidgets.Pill(column, "KeyBalance", MenuWidgets.TopLeft, new Vector2(0, -124), PillSize, MenuWidgets.KeyPicture, "0"));

        var video = UiFactory.Button(column, FreeCoinsButtonName, "看视频领 " + freeCoins.ToString(System.Globalization.CultureInfo.InvariantCulture) + " 金币",
            MenuWidgets.TopLeft, new Vector2(PillSize.X, 68), new Vector2(0, -194), 26);
        MenuWidgets.Restyle(video, MenuStyle.GreenFace, MenuStyle.GreenText);
        video.OnClick.AddListener(() => upgrades.RewardCoin(freeCoins));

        var openKeyPanel = UiFactory.Button(column, KeysButtonName, "领取钥匙", MenuWidgets.TopLeft, new Vector2(PillSize.X, 68), new Vector2(0, -272), 28);
        MenuWidgets.Restyle(openKeyPanel, MenuStyle.SecondaryFace, MenuStyle.SecondaryText);
        openKeyPanel.OnClick.AddListener(openKeys);
    }
}
