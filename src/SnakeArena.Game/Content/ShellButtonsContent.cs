using System.Numerics;
using SnakeArena.Engine;
using SnakeArena.Game.Presentation;
using SnakeArena.Game.Shell;

namespace SnakeArena.Game.Content;


/// <summary>
/// The menu's shell buttons along its bottom edge: the age rating, privacy, customer service,
/// more games and the language switch on the left, the rewarded-video test and exit on the
/// right. Each decides on its first frame whether the channel shows it; the rows close up
/// around the hidden ones.
/// </summary>
public static class ShellButtonsContent
{
    public const string LeftRowName = "ShellButtons";
    public const string RightRowName = "ShellButtonsRight";

    private static readonly Color Face = Color.FromHex("#1B2540D9");
    private static readonly Color Caption = Color.FromHex("#FFF4D6");
    private static readonly Vector2 Pill = new(168, 48);

    /// <summary>The shell's part of the "Game" scene: the buttons on the menu's canvas.</summary>
    public static void Build(GameHost host, GameSceneParts scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        Build(scene.MainCanvas);
    }

    public static void Build(Entity mainCanvas)
    {
        ArgumentNullException.ThrowIfNull(mainCanvas);
        var left = Row(mainCanvas, LeftRowName, fromRight: false);
        AgePicture(left);
        AgeNotice(left);
        Shell(left, BTN.YINSI, "Privacy", m => m.clickYS);
        Shell(left, BTN.KEFU, "Support", m => m.clickKF);
        Shell(left, BTN.MOREGAME, "MoreGames", m => m.more);
        Shell(left, BTN.LANG, "SwitchLanguage", m => m.changeLang);

        var right = Row(mainCanvas, RightRowName, fromRight: true);
        Shell(right, BTN.EXIT, "Quit", m => m.exit);
        Shell(right, BTN.REWARD, "RewardTest", m => m.clickReward, width: 220);
    }

    private static Entity Row(Entity canvas, string name, bool fromRight)
    {
        var anchor = new Vector2(fromRight ? 1f : 0f, 0f);
        var row = UiFactory.Element(canvas, name, anchor, new Vector2(1200, 56), new Vector2(fromRight ? -20 : 20, 16));
        row.AddComponent<ShellButtonRow>().fromRight = fromRight;
        return row;
    }

    private static ButtonMgr Shell(Entity row, BTN kind, string key, Func<ButtonMgr, Action> click, float width = 0)
    {
        var size = width > 0 ? Pill with { X = width } : Pill;
        var button = UiFactory.Button(row, "Btn" + kind, "", new Vector2(0, 0.5f), size, Vector2.Zero, 24);
        button.GetComponent<Image>()!.Color = Face;
        var caption = button.Entity.FindChild(ButtonMgr.TextChild)!;
        caption.GetComponent<Text>()!.Color = Caption;
        caption.AddComponent<LocalizationText>().key = key;
        var mgr = button.Entity.AddComponent<ButtonMgr>();
        mgr.name = kind;
        button.OnClick.AddListener(click(mgr));
        return mgr;
    }

    /// <summary>The age notice: its "Text" pill for adults' ratings, its "img" badge below 18; the button itself has no face of its own.</summary>
    private static void AgeNotice(Entity row)
    {
        var e = UiFactory.Element(row, "Btn" + BTN.AGE, new Vector2(0, 0.5f), Pill with { Y = 56 }, Vector2.Zero);
        e.AddComponent<Image>().Color = Color.Clear; // takes the presses of whichever child shows
        var button = e.AddComponent<Button>();
        var mgr = e.AddComponent<ButtonMgr>();
        mgr.name = BTN.AGE;
        button.OnClick.AddListener(mgr.ClickAge);

        var pill = UiFactory.Panel(e, ButtonMgr.TextChild, Face, new Vector2(0.5f, 0.5f), Pill, Vector2.Zero);
        pill.RaycastTarget = false;
        var caption = UiFactory.Label(pill.Entity, "Caption", "", 24, Caption, TextAlignment.MiddleCenter, new Vector2(0.5f, 0.5f), Pill, Vector2.Zero);
        caption.Bold = true;
        caption.Entity.AddComponent<LocalizationText>().key = "AgeRating";

        var badge = UiFactory.Element(e, ButtonMgr.ImageChild, new Vector2(0, 0.5f), new Vector2(56, 56), Vector2.Zero);
        var picture = badge.AddComponent<Image>();
        picture.RaycastTarget = false;
        picture.PreserveAspect = true;
    }

    /// <summary>The age-rating picture button; its own image gets the picture.</summary>
    private static void AgePicture(Entity row)
    {
        var e = UiFactory.Element(row, "Btn" + BTN.AgeBt, new Vector2(0, 0.5f), new Vector2(56, 56), Vector2.Zero);
        var image = e.AddComponent<Image>();
        image.PreserveAspect = true;
        var button = e.AddComponent<Button>();
        var mgr = e.AddComponent<ButtonMgr>();
        mgr.name = BTN.AgeBt;
        button.OnClick.AddListener(mgr.ClickAge);
    }
}
