using System.Numerics;
using SnakeArena.Engine;
using SnakeArena.Game.Progression;

namespace SnakeArena.Game.Content;

/// <summary>
/// The upgrade card on the menu's right: one row per upgrade with its name, its level and a
/// price button that buys the next level. The labels and buttons are given to the upgrade manager.
/// </summary>
/// <remarks>Laid out to fit between the title and the bottom controls, clear of the snake, in the narrowest (4:3) window;
/// in a narrower one it makes way for the start pad's ring.</remarks>
public static class UpgradePanelBuilder
{
    public const string CardName = "UpgradePanel";
    public const string ButtonName = "UpgradeButton";
    public static readonly Vector2 CardSize = new(330, 284);
    private static readonly Vector2 RowSize = new(310, 74);
    private static readonly Vector2 PriceSize = new(132, 52);

    private static readonly (string Key, string Caption, Color Mark)[] Upgrades =
    [
        (PlayerPrefsKeys.SnakeInitialLevel, "初始等级", Color.FromHex("#FF6B6B")),
        (PlayerPrefsKeys.SnakeSpeedLevel, "移动速度", Color.FromHex("#4CC9F0")),
        (PlayerPrefsKeys.SnakeMagnetLevel, "磁铁范围", Color.FromHex("#B388EB")),
    ];

    /// <summary>The row of an upgrade, named after it.</summary>
    public static string RowName(string upgrade) => "Upgrade_" + upgrade;

    public static Entity Build(Entity menu, InitialLevelManager upgrades)
    {
        ArgumentNullException.ThrowIfNull(menu);
        ArgumentNullException.ThrowIfNull(upgrades);
        // On the middle of the band between the title (224 from the top) and the bottom controls (514).
        var card = UiFactory.Panel(menu, CardName, MenuStyle.CardBack, MenuWidgets.Right, CardSize, new Vector2(-16, -9));
        card.RaycastTarget = false;
        var title = UiFactory.Label(card.Entity, "Title", "升级", 28, Palette.Title, TextAlignment.MiddleCenter,
            MenuWidgets.Top, new Vector2(200, 36), new Vector2(0, -4));
        title.Bold = true;

        for (int i = 0; i < Upgrades.Length; i++)
        {
            var (key, caption, mark) = Upgrades[i];
            var (level, price) = Row(card.Entity, key, caption, mark, upgrades, new Vector2(0, -42 - i * (RowSize.Y + 6)));
            switch (key)
            {
                case PlayerPrefsKeys.SnakeInitialLevel: upgrades.snakeInitialLevel = level; upgrades.snakeInitialLevelCoin = price; break;
                case PlayerPrefsKeys.SnakeSpeedLevel: upgrades.snakeSpeedLevel = level; upgrades.snakeSpeedLevelCoin = price; break;
                default: upgrades.snakeMagnetLevel = level; upgrades.snakeMagnetLevelCoin = price; break;
            }
        }
        StartPadClearance.Add(card.Entity);
        upgrades.affordableColor = Palette.ButtonText;
        upgrades.unaffordableColor = MenuStyle.ShortOnButton;
        return card.Entity;
    }

    private static (Text Level, Text Price) Row(Entity card, string key, string caption, Color mark, InitialLevelManager upgrades, Vector2 offset)
    {
        var row = UiFactory.Panel(card, RowName(key), MenuStyle.TileBack, MenuWidgets.Top, RowSize, offset);
        row.RaycastTarget = false;
        var markImage = UiFactory.Panel(row.Entity, "Mark", mark, MenuWidgets.Left, new Vector2(20, 20), new Vector2(12, 0));
        markImage.RaycastTarget = false;
        UiFactory.Label(row.Entity, "Name", caption, 24, Palette.Title, TextAlignment.MiddleLeft,
            MenuWidgets.TopLeft, new Vector2(124, 32), new Vector2(42, -5));
        var level = UiFactory.Label(row.Entity, "Level", InitialLevelManager.LevelLabel(1), 24, MenuStyle.Accent, TextAlignment.MiddleLeft,
            new Vector2(0, 0), new Vector2(124, 32), new Vector2(42, 5));
        level.Bold = true;

        var button = UiFactory.Button(row.Entity, ButtonName, "", MenuWidgets.Right, PriceSize, new Vector2(-10, 0), 24);
        var icon = UiFactory.Element(button.Entity, "Coin", MenuWidgets.Left, new Vector2(24, 24), new Vector2(8, 0));
        MenuWidgets.CoinPicture(icon, 24);
        var price = button.Entity.FindChild("Text")!.GetComponent<Text>()!;
        price.Content = InitialLevelManager.PriceLabel(1);
        var rect = RectTransform.Of(price.Entity);
        rect.SizeDelta = new Vector2(PriceSize.X - 40, PriceSize.Y);
        rect.SetAnchors(MenuWidgets.Right, MenuWidgets.Right);
        rect.Pivot = MenuWidgets.Right;
        rect.AnchoredPosition = new Vector2(-6, 0);
        price.Alignment = TextAlignment.MiddleRight;
        button.OnClick.AddListener(() => upgrades.Upgrade(key));
        return (level, price);
    }
}
