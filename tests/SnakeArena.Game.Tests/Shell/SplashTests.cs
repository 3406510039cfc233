/*
 * Runs the splash scene and the loading overlay on a real host, with near-empty scenes standing in
 * for what follows. Launch picks the channel, the first scene and an optional stored language; the
 * tests then step ticks of 1/60 s and look at the active scene, the panels and the progress bar.
 * Channels either skip the advisory or hold it and the loading panel for three seconds each. The
 * overlay reacts to changes of scene name, which it remembers in nowLevel.
 */
using SnakeArena.Engine;
using SnakeArena.Game.Content;
using SnakeArena.Game.Presentation.Pictures;
using SnakeArena.Game.Shell;

namespace SnakeArena.Game.Tests.Shell;

/// <summary>The splash scene and the loading overlay, with light stand-ins for the scenes that follow.</summary>
public sealed class SplashTests : IDisposable
{
    private readonly LogCapture log;
    private GameHost host = null!;

    public SplashTests()
    {
        Log.ToConsole = false;
        log = Log.Capture();
    }

    public void Dispose()
    {
        host.Dispose();
        log.Dispose();
    }

    /// <summary>
    /// The stored language, pictures, scenes and start hook must all be registered before Start,
    /// which loads the first scene and lets the hook act on it.
    /// </summary>
    private void Launch(string channel, string firstScene = HealthScene.Name, string? storedLang = null)
    {
        host = new GameHost(new GameHostOptions { Seed = 1, HostSdk = new RecordingHostSdk { Channel = channel } });
        if (storedLang != null) host.Prefs.SetString("lang", storedLang);
        ShellPictures.Register(host.Assets);
        host.Scenes.Register(HealthScene.Name, HealthScene.Build);
        foreach (var name in new[] { GameScene.Name, "Main", "Other" }) host.Scenes.Register(name, h => { _ = new Entity("Root of " + name); });
        host.AddStartHook(Health.EnsureFirst);
        host.Start(firstScene);
    }

    /// <summary>
    /// Destroyed entities are filtered out first, and Single then fails on none or on two live
    /// entities with the same name.
    /// </summary>
    private Entity Named(string name) => host.World.FindAllNamed(name).Single(e => !e.IsDestroyed);
    private string Scene => host.Scenes.ActiveSceneName;
    private Entity Overlay => LoadingShow.Instance!.objectToActivate!;

    [Theory]
    [InlineData("hwedu", "zh")]
    [InlineData("overseas", "en")]
    [InlineData("none", "zh")]
    public void Channels_without_the_advisory_go_on_after_the_first_frame_and_set_the_language(string channel, string lang)
    {
        Launch(channel, storedLang: lang == "zh" ? "en" : "zh"); // an earlier run's choice is replaced
        // The entity is looked up before the tick because that tick leaves the splash scene; the
        // held reference can still be read afterwards.
        var advisory = Named(HealthScene.AdvisoryName);
        host.RunTicks(1);
        Assert.False(advisory.ActiveSelf);
        Assert.Equal(GameScene.Name, Scene);
        Assert.Equal(lang, host.Prefs.GetString("lang"));
    }

    [Fact]
    public void Another_channel_shows_the_advisory_then_the_loading_panel_for_three_real_seconds_each_even_with_the_clock_stopped()
    {
        Launch("oppo");
        host.Time.TimeScale = 0f;
        var advisory = Named(HealthScene.AdvisoryName);
        var loading = Named(HealthScene.LoadingPanelName);
        host.RunTicks(1);
        Assert.True(advisory.ActiveSelf);
        Assert.Equal("zh", host.Prefs.GetString("lang"));

        // With the one tick above this makes 171, still short of the 180 that three seconds take.
        // The next 20 ticks must then bring the panel up, and the same margins are used for the
        // scene change.
        host.RunTicks(170);
        Assert.False(loading.ActiveSelf);
        Assert.True(host.RunUntil(() => loading.ActiveSelf, 20), "the loading panel shows after 3 s");
        host.RunTicks(170);
        Assert.Equal(HealthScene.Name, Scene);
        Assert.True(host.RunUntil(() => Scene == GameScene.Name, 20), "the next scene loads 3 s later");
    }

    [Fact]
    public void The_start_hook_puts_the_splash_first_when_another_scene_came_up()
    {
        // A channel with the advisory is needed here, since one without it would already have
        // moved on to the game scene by the time of the check.
        Launch("oppo", firstScene: GameScene.Name);
        host.RunTicks(1);
        Assert.Equal(HealthScene.Name, Scene);
    }

    [Fact]
    public void The_overlay_shows_on_a_new_scene_name_with_the_bar_in_steps_and_hides_half_a_second_after()
    {
        Launch("none");
        host.RunTicks(1); // "health" goes on to "Game" at the end of this frame
        var bar = LoadingShow.Instance!.progressBar!;
        var seen = new List<float>();
        // Counts the ticks the overlay is up. By the timings noted below, 26 waits of two ticks
        // plus 30 ticks for the half second give 82.
        int shownTicks = 0;
        for (int i = 0; i < 120; i++)
        {
            host.Tick();
            if (!Overlay.ActiveSelf) continue;
            shownTicks++;
            // Adds a value only when it differs from the last one, so the list holds the bar's
            // steps and not one entry per tick.
            if (seen.Count == 0 || seen[^1] != bar.Value) seen.Add(bar.Value);
        }
        Assert.NotNull(LoadingShow.Instance.imageToReplace!.Sprite);
        Assert.Equal(0f, seen[0]);
        Assert.Equal(0.96f, seen[^1], 4);
        Assert.Equal(25, seen.Count); // 0, 0.04, ..., 0.96
        Assert.All(seen.Zip(seen.Skip(1)), p => Assert.Equal(0.04f, p.Second - p.First, 4));
        // 26 waits of 0.03 s (each lasts two ticks of 1/60 s) and half a second: about 1.4 s.
        Assert.InRange(shownTicks, 78, 84);
        // The bar is back at zero once the overlay is hidden. The list ends at 0.96, so the reset
        // was never seen while the overlay showed.
        Assert.Equal(0f, bar.Value);
    }

    [Fact]
    public void A_reload_of_the_same_scene_and_a_scene_named_Main_show_no_overlay_and_the_next_new_name_does()
    {
        Launch("none");
        // The first switch to the game scene raises the overlay for about 82 ticks; 100 ticks let
        // it finish, so later checks start from a hidden one.
        host.RunTicks(100);
        Assert.False(Overlay.ActiveSelf);

        host.Scenes.LoadScene(GameScene.Name);
        host.RunTicks(3);
        Assert.False(Overlay.ActiveSelf);

        host.Scenes.LoadScene("Main");
        host.RunTicks(3);
        Assert.False(Overlay.ActiveSelf);
        // "Main" is not recorded as the current level, so the remembered name is still the game
        // scene's.
        Assert.Equal(GameScene.Name, LoadingShow.Instance!.nowLevel);

        host.Scenes.LoadScene("Other");
        host.RunTicks(2);
        Assert.True(Overlay.ActiveSelf);
        Assert.Equal("Other", LoadingShow.Instance.nowLevel);
    }

    [Fact]
    public void The_loading_caption_cycles_one_two_three_dots()
    {
        Launch("oppo");
        // The loading panel appears at about tick 180 and the scene changes at about 360, so the
        // 60 ticks watched below, up to 245, fall inside its time.
        host.RunTicks(185);
        var caption = Named("Caption").GetComponent<Text>()!;
        var shown = new List<string>();
        for (int i = 0; i < 60; i++)
        {
            host.Tick();
            if (shown.Count == 0 || shown[^1] != caption.Content) shown.Add(caption.Content);
        }
        // Sampling may begin in the middle of a cycle, so the comparison starts at the first
        // single-dot caption and needs four entries from there to see the cycle wrap.
        int first = shown.IndexOf("正在进入场景.");
        Assert.True(first >= 0 && shown.Count >= first + 4, "it goes round more than once in a second");
        Assert.Equal(["正在进入场景.", "正在进入场景..", "正在进入场景...", "正在进入场景."], shown.Skip(first).Take(4));
    }
}
