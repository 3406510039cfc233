using System.Numerics;
using SnakeArena.Engine;
using SnakeArena.Game.Shell;

namespace SnakeArena.Game.Content;

/// <summary>
/// The unlock-key panel: the hand that opens when keys are granted, the key count, the main
/// button and, under it, the prompt offering two keys for a video or one at once. Its manager
/// sits on an entity of its own that stays active, so that its closing wait outlives the panel.
/// </summary>
public static class UnlockKeyPanelBuilder
{
    public const string PanelName = "ShowRewardPanel";
    public const string ManagerName = nameof(ShowReward);
    public const string OpenRewardButtonName = "OpenRewardButton";
    public const string VideoYesButtonName = "TKVideoYesButton";
    public const string VideoNoButtonName = "TKVideoNoButton";
    public static readonly Vector2 CardSize = new(600, 580);

    public static ShowReward Build(Entity canvas, Action close)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        ArgumentNullException.ThrowIfNull(close);
        var keys = new Entity(ManagerName).AddComponent<ShowReward>();

        var panel = MenuWidgets.Backdrop(canvas, PanelName);
        keys.ShowRewardPanel = panel;
        var card = MenuWidgets.Card(panel, CardSize);
        MenuWidgets.Title(card, "解锁钥匙", 360);
        MenuWidgets.CloseCross(card, close);

        var stage = UiFactory.Element(card, "Hand", MenuWidgets.Top, new Vector2(160, 150), new Vector2(0, -96));
        keys.HandClose = MenuWidgets.ClosedHand(stage, "HandClose", 150);
        keys.HandOpen = MenuWidgets.OpenHand(stage, "HandOpen", 150);
        keys.HandOpen.SetActive(false);

        keys.keyCountTexts.Add(MenuWidgets.Pill(card, "KeyCount", MenuWidgets.Top, new Vector2(0, -256), new Vector2(180, 48), MenuWidgets.KeyPicture, "0"));

        var main = UiFactory.Button(card, OpenRewardButtonName, "领取钥匙", MenuWidgets.Top, new Vector2(300, 80), new Vector2(0, -318), 36);
        main.OnClick.AddListener(keys.OpenReward);

        var tips = UiFactory.Panel(card, "TKtips", MenuStyle.TileBack, MenuWidgets.Bottom, new Vector2(540, 150), new Vector2(0, 24));
        tips.RaycastTarget = false;
        keys.TKtips = tips.Entity;
        UiFactory.Label(tips.Entity, "Prompt", "看一段视频，领取两把钥匙", 26, MenuStyle.Muted, TextAlignment.MiddleCenter,
            MenuWidgets.Top, new Vector2(520, 44), new Vector2(0, -8));
        var yes = UiFactory.Button(tips.Entity, VideoYesButtonName, "看视频 ×2", new Vector2(0.5f, 0), new Vector2(230, 68), new Vector2(-124, 16), 28);
        MenuWidgets.Restyle(yes, MenuStyle.GreenFace, MenuStyle.GreenText);
        yes.OnClick.AddListener(keys.TKVideoOpendYes);
        var no = UiFactory.Button(tips.Entity, VideoNoButtonName, "只要一把", new Vector2(0.5f, 0), new Vector2(230, 68), new Vector2(124, 16), 28);
        MenuWidgets.Restyle(no, MenuStyle.QuietFace, MenuStyle.QuietText);
        no.OnClick.AddListener(keys.TKVideoOpendNo);
        return keys;
    }
}
