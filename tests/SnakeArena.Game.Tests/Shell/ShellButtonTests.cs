/*
 * Builds the menu's shell buttons on a small "Game" scene and checks which of them show for a
 * given channel, age and test mode, and what their clicks do. Each menu test calls Menu once,
 * which sets the SDK's answers, starts a host and runs one frame; the helpers then find buttons by
 * their BTN kind. Clicks are made by calling the ButtonMgr methods directly, and their effect is
 * read from the SDK's recorded calls, the captured log or the stored language.
 */
using SnakeArena.Engine;
using SnakeArena.Game.Content;
using SnakeArena.Game.Presentation;
using SnakeArena.Game.Presentation.Pictures;
using SnakeArena.Game.Shell;

namespace SnakeArena.Game.Tests.Shell;

/// <summary>The menu's shell buttons, built by the game's own content code on a canvas of an otherwise empty scene.</summary>
public sealed class ShellButtonTests : IDisposable
{
    private readonly LogCapture log;
    private GameHost? host;
    private readonly RecordingHostSdk sdk = new();

    public ShellButtonTests()
    {
        Log.ToConsole = false;
        log = Log.Capture();
    }

    /// <summary>
    /// The host is null in a test that never calls Menu. The log capture is closed last, so it
    /// still covers the host's own shutdown.
    /// </summary>
    public void Dispose()
    {
        host?.Dispose();
        log.Dispose();
    }

    /// <summary>
    /// The order matters: the SDK's answers and the stored language must be in place before Start
    /// builds the scene, and the tick afterwards lets the buttons settle what they show. A null
    /// storedLang leaves the store without a language.
    /// </summary>
    private void Menu(string channel = "none", int age = 18, bool reward = true, bool testMode = false, string? storedLang = null)
    {
        sdk.Channel = channel;
        sdk.Age = age;
        sdk.Reward = reward;
        host = new GameHost(new GameHostOptions { Seed = 1, HostSdk = sdk, TestMode = testMode });
        if (storedLang != null) host!.Prefs.SetString("lang", storedLang);
        ShellPictures.Register(host!.Assets);
        host.Scenes.Register("Game", h =>
        {
            var bridge = new Entity(RewardNode.ReceiverName);
            bridge.AddComponent<Constant>();
            bridge.AddComponent<RewardNode>();
            ShellButtonsContent.Build(UiFactory.Canvas("MainCanvas", 10).Entity);
        });
        host.Start("Game");
        host!.RunTicks(1);
    }

    /// <summary>
    /// Inactive buttons are searched too, so a hidden button can still be found and clicked. Single
    /// throws if a kind is missing or built twice.
    /// </summary>
    private ButtonMgr Mgr(BTN kind) => host!.World.FindObjectsOfType<ButtonMgr>(includeInactive: true).Single(m => m.name == kind);

    /// <summary>
    /// Reads each button's own active flag and sorts by enum value, so an expected list must be in
    /// enum order or be sorted before comparing.
    /// </summary>
    private BTN[] Shown() =>
        host!.World.FindObjectsOfType<ButtonMgr>(includeInactive: true).Where(m => m.Entity.ActiveSelf).Select(m => m.name).Order().ToArray();

    private Entity Child(BTN kind, string name) => Mgr(kind).Entity.FindChild(name)!;

    [Fact]
    public void In_test_mode_only_exit_and_the_age_notice_with_its_text_show()
    {
        Menu(channel: "oppo", age: 12, testMode: true); // test mode answers "none", 18 and no videos, whatever the SDK says
        Assert.Equal([BTN.EXIT, BTN.AGE], Shown());
        Assert.True(Child(BTN.AGE, "Text").ActiveSelf);
        Assert.False(Child(BTN.AGE, "img").ActiveSelf);
    }

    [Fact]
    public void Channel_hw_at_age_12_shows_privacy_exit_age_language_and_the_age_picture_for_12()
    {
        Menu(channel: "hw", age: 12);
        Assert.Equal([BTN.REWARD, BTN.YINSI, BTN.EXIT, BTN.AGE, BTN.LANG, BTN.AgeBt], Shown());
        var twelve = host!.Assets.LoadSprite("My/Textrues/12");
        Assert.NotNull(twelve);
        Assert.False(Child(BTN.AGE, "Text").ActiveSelf);
        // Assert.Same demands the very sprite object that the asset store returns for 12, so both
        // images must share the registered picture rather than an equal copy.
        Assert.Same(twelve, Child(BTN.AGE, "img").GetComponent<Image>()!.OverrideSprite);
        Assert.Same(twelve, Mgr(BTN.AgeBt).GetComponent<Image>()!.OverrideSprite);
    }

    [Theory]
    [InlineData("hwiaa", 18, new[] { BTN.REWARD, BTN.YINSI, BTN.EXIT, BTN.AGE })]
    [InlineData("overseas", 12, new[] { BTN.REWARD, BTN.EXIT })]
    [InlineData("oppo", 16, new[] { BTN.REWARD, BTN.MOREGAME, BTN.YINSI, BTN.KEFU, BTN.EXIT, BTN.AGE })]
    [InlineData("vivo", 18, new[] { BTN.REWARD, BTN.YINSI, BTN.KEFU, BTN.EXIT, BTN.AGE })]
    public void The_channel_and_age_decide_which_buttons_show(string channel, int age, BTN[] shown)
    {
        Menu(channel, age);
        Assert.Equal(shown.Order(), Shown());
        // The age notice shows its text from 18 up and not below: 18 gives true, 16 gives false.
        // Rows without the AGE button, such as overseas, skip this check.
        if (shown.Contains(BTN.AGE)) Assert.Equal(age > 17, Child(BTN.AGE, "Text").ActiveSelf);
    }

    [Fact]
    public void An_age_without_a_picture_clears_the_override_and_the_image_keeps_its_own()
    {
        Menu(channel: "hw", age: 10);
        Assert.Null(Mgr(BTN.AgeBt).GetComponent<Image>()!.OverrideSprite);
        Assert.True(Mgr(BTN.AgeBt).Entity.ActiveSelf);
    }

    /// <summary>
    /// The stored language and the localization manager change within the call, while the caption
    /// is rewritten only by the following tick. That is why the first assertion needs no tick and
    /// the caption checks do.
    /// </summary>
    [Theory]
    [InlineData("zh", "en")]
    [InlineData("en", "zh")]
    public void Switching_the_language_twice_returns_to_the_start_and_the_labels_follow_on_the_next_frame(string start, string other)
    {
        Menu(channel: "hw", storedLang: start);
        var caption = Child(BTN.EXIT, "Text").GetComponent<Text>()!;
        string before = caption.Content;
        Mgr(BTN.LANG).changeLang();
        Assert.Equal((other, other), (host!.Prefs.GetString("lang"), LocalizationManager.GetInstance.language));
        host!.RunTicks(1);
        Assert.NotEqual(before, caption.Content);
        Mgr(BTN.LANG).changeLang();
        host!.RunTicks(1);
        Assert.Equal((start, before), (host!.Prefs.GetString("lang"), caption.Content));
    }

    [Fact]
    public void Any_other_stored_language_switches_to_chinese()
    {
        Menu(channel: "hw", storedLang: "fr");
        Mgr(BTN.LANG).changeLang();
        Assert.Equal("zh", host!.Prefs.GetString("lang"));
    }

    [Fact]
    public void The_clicks_go_to_the_host_sdk()
    {
        Menu(channel: "oppo", age: 12);
        // Starting the menu already made calls to the SDK, so the record is emptied to leave only
        // what the clicks cause.
        sdk.ClearCalls();
        Mgr(BTN.MOREGAME).more();
        Mgr(BTN.YINSI).clickYS();
        Mgr(BTN.AGE).ClickAge();
        Mgr(BTN.KEFU).clickKF();
        new Entity("Probe").AddComponent<ButtonClick>().OnClick(5);
        Mgr(BTN.EXIT).exit();
        // The clicks may also query the SDK, so calls beginning with "get" are dropped before
        // counting.
        var calls = sdk.Calls.Where(c => !c.StartsWith("get", StringComparison.Ordinal)).ToArray();
        Assert.Equal(6, calls.Length);
        Assert.Equal(["moreGame()", "clickYS()", "clickAge()"], calls[..3]);
        // The address may be any from help01 to help10, so the pattern accepts the whole range
        // instead of one fixed value.
        Assert.Matches(@"^openDialog\(客服邮箱：, help(0[1-9]|10)@support\.example\.com\)$", calls[3]);
        Assert.Equal(["changeState(5)", "exit()"], calls[4..]);
        Assert.Contains(log.Entries, e => e.Text == "ClickKF");
    }

    /// <summary>
    /// Log entries are checked on both sides of PayVideo: asking for the video must not write the
    /// reward line, and the payment must.
    /// </summary>
    [Fact]
    public void The_reward_test_only_logs_when_the_video_pays()
    {
        Menu(channel: "oppo");
        Mgr(BTN.REWARD).clickReward();
        Assert.DoesNotContain(log.Entries, e => e.Text == ButtonMgr.RewardLog);
        sdk.PayVideo();
        Assert.Contains(log.Entries, e => e.Text == ButtonMgr.RewardLog);
    }

    [Fact]
    public void The_support_addresses_are_ten_on_a_reserved_example_domain()
    {
        // Distinct makes a repeated address lower the count, so a list of ten with one duplicate
        // would give 9 and fail.
        Assert.Equal(10, ButtonMgr.SupportAddresses.Distinct().Count());
        Assert.All(ButtonMgr.SupportAddresses, a => Assert.EndsWith("@support.example.com", a));
    }
}
