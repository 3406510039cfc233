/*
 * Exercises the unlock-key reward panel in the menu: how many keys each button grants, when the
 * panel closes and when the count is saved. Tests either click through the real buttons or call
 * the ShowReward handlers directly, then compare the stored count, the visible text and the SDK's
 * calls. Test mode and running off the device grant without waiting for a video, while the
 * recording SDK otherwise holds a video open until PayVideo.
 */
using SnakeArena.Engine;
using SnakeArena.Game.Content;
using SnakeArena.Game.Progression;
using SnakeArena.Game.Shell;
using SnakeArena.Game.Tests.Progression;

namespace SnakeArena.Game.Tests.Shell;

public sealed class ShowRewardTests
{
    /// <summary>
    /// Goes through the menu button and asserts that the click landed, so a panel that cannot be
    /// reached fails here and not in a later step.
    /// </summary>
    private static void OpenPanel(MenuScene scene)
    {
        Assert.True(scene.Click(MenuScene.ButtonIn(scene.MainCanvas, MenuSideBuilder.KeysButtonName)));
        Assert.True(scene.Keys.ShowRewardPanel!.ActiveSelf);
    }

    private static Button PanelButton(MenuScene scene, string name) => MenuScene.ButtonIn(scene.Keys.ShowRewardPanel!, name);

    [Fact]
    public void In_test_mode_the_main_button_always_grants_one_key_at_once()
    {
        using var scene = new MenuScene(testMode: true, seed: 5);
        for (int press = 1; press <= 6; press++)
        {
            OpenPanel(scene);
            Assert.True(scene.Click(PanelButton(scene, UnlockKeyPanelBuilder.OpenRewardButtonName)));
            Assert.Equal(press, scene.StoredKeys);
            // The panel stays up for about a second after a grant; 70 ticks (about 1.17 s) let it
            // close before the next round opens it again.
            scene.Host.RunTicks(70);
        }
        Assert.Empty(scene.Sdk.CallsTo("openVideo"));
        Assert.Empty(scene.Sdk.CallsTo("getReward"));
        Assert.Equal("6", scene.Keys.keyCountTexts[0].Content);
    }

    [Fact]
    public void A_grant_shows_the_open_hand_for_a_second_then_the_panel_closes_and_the_count_is_saved_at_once()
    {
        // The random name keeps parallel or repeated runs from reading each other's saved keys.
        string file = Path.Combine(Path.GetTempPath(), "snake-arena-keys-" + Guid.NewGuid().ToString("N") + ".json");
        try
        {
            using var scene = new MenuScene(prefsPath: file, sdk: new RecordingHostSdk { IsOnDevice = false });
            var keys = scene.Keys;
            OpenPanel(scene);
            Assert.True(scene.Click(PanelButton(scene, UnlockKeyPanelBuilder.VideoNoButtonName)));
            // No tick runs between the click and this read, so the count must have been written to
            // disk inside the click itself.
            Assert.Equal(1, PreferencesContent(file));
            Assert.True(keys.HandOpen!.ActiveSelf);
            Assert.False(keys.HandClose!.ActiveSelf);
            Assert.True(scene.Log.Contains(LogLevel.Log, "Constant: showTip(" + ShowReward.OneKeyTip + ")"));

            // 50 ticks are 0.83 s, short of the one-second close; the next 15 bring the total to
            // 65, or 1.08 s, just past it.
            scene.Host.RunTicks(50);
            Assert.True(keys.ShowRewardPanel!.ActiveSelf);
            scene.Host.RunTicks(15);
            Assert.False(keys.ShowRewardPanel.ActiveSelf);
            Assert.True(keys.HandClose.ActiveSelf);
            Assert.False(keys.HandOpen.ActiveSelf);

            // Off the device the video pays at once: two more keys.
            OpenPanel(scene);
            Assert.True(scene.Click(PanelButton(scene, UnlockKeyPanelBuilder.VideoYesButtonName)));
            Assert.Equal(3, scene.StoredKeys);
            Assert.Equal(3, PreferencesContent(file));
            Assert.Equal("3", keys.keyCountTexts[0].Content);
        }
        finally
        {
            // The scene is disposed on leaving the try block, before this runs, so a save during
            // its disposal cannot leave the file behind.
            File.Delete(file);
        }
    }

    /// <summary>
    /// Two in three of 60 presses is 40 on average, and the range 30 to 50 leaves room for chance.
    /// The seed fixes the draws, so the result is the same on each run. Every press must also add
    /// exactly one key at once, or two after payment.
    /// </summary>
    [Fact]
    public void With_videos_offered_the_main_button_asks_for_a_video_two_times_in_three_and_pays_two_keys_when_it_pays()
    {
        using var scene = new MenuScene(seed: 11);
        int videos = 0, single = 0;
        for (int press = 0; press < 60; press++)
        {
            int before = scene.StoredKeys;
            scene.Keys.OpenReward();
            if (scene.Sdk.VideoOpen)
            {
                videos++;
                // An open video alone must grant nothing; the two keys come only with the payment.
                Assert.Equal(before, scene.StoredKeys);
                scene.Sdk.PayVideo();
                Assert.Equal(before + 2, scene.StoredKeys);
            }
            else
            {
                single++;
                Assert.Equal(before + 1, scene.StoredKeys);
            }
        }
        Assert.InRange(videos, 30, 50);
        Assert.Equal(60, videos + single);
        Assert.Equal(videos, scene.Tips.Count(t => t == ShowReward.TwoKeysTip));
    }

    [Fact]
    public void A_grant_while_time_is_frozen_keeps_the_panel_open_until_time_runs_again()
    {
        using var scene = new MenuScene(testMode: true);
        OpenPanel(scene);
        scene.Host.Time.TimeScale = 0f;
        scene.Keys.TKVideoOpendNo();
        // 600 ticks are ten real seconds, far beyond the one-second close, which shows that the
        // wait counts scaled game time.
        scene.Host.RunTicks(600);
        Assert.True(scene.Keys.ShowRewardPanel!.ActiveSelf);
        Assert.True(scene.Keys.HandOpen!.ActiveSelf);

        scene.Host.Time.TimeScale = 1f;
        Assert.True(scene.Host.RunUntil(() => !scene.Keys.ShowRewardPanel.ActiveSelf, 70));
    }

    [Fact]
    public void The_key_count_stops_at_the_largest_count_it_can_keep()
    {
        // Starting one below the limit, a grant of two would overflow an int by one. The count
        // must stop at int.MaxValue, with a warning, instead of wrapping to a negative number.
        using var scene = new MenuScene(prefs => prefs.SetInt(PlayerPrefsKeys.UnLockKey, int.MaxValue - 1), testMode: true);
        scene.Keys.TKVideoOpendYes();
        Assert.Equal(int.MaxValue, scene.StoredKeys);
        Assert.Contains(scene.Log.Entries, e => e.Level == LogLevel.Warning && e.Text.Contains("UnLockKey", StringComparison.Ordinal));
    }

    /// <summary>The key count as the file on disk holds it.</summary>
    private static int PreferencesContent(string file)
    {
        // GetProperty throws when the key is absent, so a count that was never saved fails the
        // test instead of reading as zero.
        using var json = System.Text.Json.JsonDocument.Parse(File.ReadAllText(file));
        return json.RootElement.GetProperty("ints").GetProperty(PlayerPrefsKeys.UnLockKey).GetInt32();
    }
}
