using System.Numerics;
using SnakeArena.Engine;
using SnakeArena.Game.Progression;

namespace SnakeArena.Game.Content;

/// <summary>
/// The upgrade card on the menu's right: one tile per upgrade with its name, its level and a
/// price button that buys the next level. The labels and buttons are given to the upgrade manager.
/// </summary>
public static class UpgradePanelBuilder
{
    public const string CardName = "UpgradePanel";
    public static readonly Vector2 CardSize = new(280, 456);
    private static readonly Vector2 TileSize = new(256, 122);

    private static readonly (string Key, string Caption, Color Mark)[] Upgrades =
    [
        (PlayerPrefsKeys.SnakeInitialLevel, "初始等级", Color.FromHex("#FF6B6B")),
        (PlayerPrefsKeys.SnakeSpeedLevel, "移动速度", Color.FromHex("#4CC9F0")),
        (PlayerPrefsKeys.SnakeMagnetLevel, "磁铁范围", Color.FromHex("#B388EB")),
    ];

    public static Entity Build(Entity menu, InitialLevelManager upgrades)
    {
        ArgumentNullException.ThrowIfNull(menu);
        ArgumentNullException.ThrowIfNull(upgrades);
        var card = UiFactory.Panel(menu, CardName, MenuStyle.CardBack, MenuWidgets.TopRight, CardSize, new Vector2(-24, -24));
        card.RaycastTarget = false;
        var title = UiFactory.Label(card.Entity, "Title", "升级", 34, Palette.Title, TextAlignment.MiddleCenter,
            MenuWidgets.Top, new Vector2(CardSize.X, 48), new Vector2(0, -8));
        title.Bold = true;

        for (int i = 0; i < Upgrades.Length; i++)
        {
            var (key, caption, mark) = Upgrades[i];
            var (level, price) = Tile(card.Entity, key, caption, mark, upgrades, new Vector2(0, -60 - i * (TileSize.Y + 8)));
            switch (key)
            {
                case PlayerPrefsKeys.SnakeInitialLevel: upgrades.snakeInitialLevel = level; upgrades.snakeInitialLevelCoin = price; break;
                case PlayerPrefsKeys.SnakeSpeedLevel: upgrades.snakeSpeedLevel = level; upgrades.snakeSpeedLevelCoin = price; break;
                default: upgrades.snakeMagnetLevel = level; upgrades.snakeMagnetLevelCoin = price; break;
            }
        }
        upgrades.affordableColor = Palette.ButtonText;
        upgrades.unaffordableColor = Color.FromHex("#B3261E");
        return card.Entity;
    }

    private static (Text Level, Text Price) Tile(Entity card, string key, string caption, Color mark, InitialLevelManager upgrades, Vector2 offset)
    {
        var tile = UiFactory.Panel(card, "Upgrade_" + key, MenuStyle.TileBack, MenuWidgets.Top, TileSize, offset);
        tile.RaycastTarget = false;
        var markImage = UiFactory.Panel(tile.Entity, "Mark", mark, MenuWidgets.TopLeft, new Vector2(24, 24), new Vector2(16, -18));
        markImage.RaycastTarget = false;
        UiFactory.Label(tile.Entity, "Name", caption, 28, Palette.Title, TextAlignment.MiddleLeft,
            MenuWidgets.TopLeft, new Vector2(200, 40), new Vector2(52, -10));

        var level = UiFactory.Label(tile.Entity, "Level", InitialLevelManager.LevelLabel(1), 30, MenuStyle.Accent, TextAlignment.MiddleLeft,
            new Vector2(0, 0), new Vector2(92, 52), new Vector2(16, 12));
        level.Bold = true;

        var button = UiFactory.Button(tile.Entity, "UpgradeButton", "", new Vector2(1, 0), new Vector2(128, 56), new Vector2(-12, 12), 28);
        var icon = UiFactory.Element(button.Entity, "Coin", MenuWidgets.Left, new Vector2(28, 28), new Vector2(12, 0));
        MenuWidgets.CoinPicture(icon, 28);
        var price = button.Entity.FindChild("Text")!.GetComponent<Text>()!;
        price.Content = InitialLevelManager.PriceLabel(1);
        var rect = RectTransform.Of(price.Entity);
        rect.SizeDelta = new Vector2(78, 56);
        rect.SetAnchors(MenuWidgets.Right, MenuWidgets.Right);
        rect.Pivot = MenuWidgets.Right;
        rect.AnchoredPosition = new Vector2(-10, 0);
        price.Alignment = TextAlignment.MiddleRight;
        button.OnClick.AddListener(() => upgrades.Upgrade(key));
        return (level, price);
    }
}
