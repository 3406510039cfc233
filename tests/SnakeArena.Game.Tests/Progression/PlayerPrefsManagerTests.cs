/*
 * Checks the manager that mirrors the host's preference store in typed fields and writes changes
 * back to the store. StartHost runs a scene that holds just this manager, with a file in a
 * temporary folder when asked, and the tests compare the manager's fields with host.Prefs and, for
 * persistence, with a second host on the same file. Setters keep a value only under a key that
 * exists: a missing key is created again with its default and the caller's value is dropped. Two
 * hosts must not use one file at the same time, so the first is disposed before the next opens it.
 */
using SnakeArena.Engine;
using SnakeArena.Game.Progression;

namespace SnakeArena.Game.Tests.Progression;

public sealed class PlayerPrefsManagerTests : IDisposable
{
    /// <summary>
    /// The random part keeps test cases from sharing a file. The folder is only named here, so
    /// Dispose checks that it exists before deleting it.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "snake-arena-prefs-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Holds hosts so that Dispose ends them even after a failed assertion. Some tests dispose a
    /// host early, so a host has to accept being disposed twice.
    /// </summary>
    private readonly List<GameHost> hosts = new();

    public PlayerPrefsManagerTests() => Log.ToConsole = false;

    public void Dispose()
    {
        // Hosts go first: they use the file and may still save it on exit, which has to be over
        // before the folder is deleted.
        foreach (var h in hosts) h.Dispose();
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
    }

    private string PrefsPath => Path.Combine(folder, "prefs.json");

    /// <summary>A host whose "Game" scene holds a manager, as the game's does; <paramref name="before"/> edits the store first.</summary>
    private GameHost StartHost(bool onDisk = false, Action<PreferencesStore>? before = null)
    {
        var host = new GameHost(new GameHostOptions { Seed = 1, PrefsPath = onDisk ? PrefsPath : null });
        hosts.Add(host);
        // Runs before the scene starts, so the manager finds these values while loading. An edit
        // made after StartHost is a change behind its back instead.
        before?.Invoke(host.Prefs);
        host.Scenes.Register("Game", _ => new Entity("PlayerPrefsManager").AddComponent<PlayerPrefsManager>());
        host.Start("Game");
        return host;
    }

    /// <summary>
    /// Looked up on each use because the live instance changes with the host; a missing one fails
    /// with a clear message.
    /// </summary>
    private static PlayerPrefsManager Manager => PlayerPrefsManager.instance ?? throw new InvalidOperationException("no live manager");

    /// <summary>
    /// These eight keys share the default 1, so one loop can check them. The rank flags default to
    /// 0 and are checked by slot.
    /// </summary>
    public static TheoryData<string> IntKeys => new()
    {
        "music", "vibrate", "diamond", "coin", "bestScore", "snakeInitialLevel", "snakeSpeedLevel", "snakeMagnetLevel",
    };

    [Fact]
    public void A_fresh_installation_creates_every_key_with_its_default_and_does_not_write_the_file_yet()
    {
        var host = StartHost(onDisk: true);
        var prefs = host.Prefs;

        // The fallback -99 is no key's default, so a key that was never created shows up as -99
        // instead of passing for its default.
        foreach (var key in IntKeys) Assert.Equal(1, prefs.GetInt(key, -99));
        for (int i = 0; i <= 14; i++)
        {
            Assert.Equal(0, prefs.GetInt("achievementUnlocked_" + i, -99));
            Assert.Equal(0, prefs.GetInt("rewardCollection_" + i, -99));
        }
        Assert.Equal("Normal_1", prefs.GetString("currentskin", "?"));
        // Eight numbers, one skin name and two sets of 15 flags make 39, so an extra key would
        // fail here.
        Assert.Equal(8 + 1 + 30, prefs.Keys.Count);

        var m = Manager;
        Assert.Equal((true, true), (m.music, m.vibrate));
        Assert.Equal(new[] { 1, 1, 1, 1, 1, 1 }, new[] { m.coin, m.diamond, m.bestScore, m.snakeInitialLevel, m.snakeSpeedLevel, m.snakeMagnetLevel });
        Assert.Equal("Normal_1", m.currentskin);
        Assert.Equal(15, m.achievementUnlocked.Length);
        Assert.Equal(15, m.rewardCollection.Length);
        Assert.DoesNotContain(true, m.achievementUnlocked);
        Assert.DoesNotContain(true, m.rewardCollection);

        // Defaults are plain writes: nothing reaches the disk before an explicit save or the exit.
        Assert.False(File.Exists(PrefsPath));
        Assert.True(prefs.IsDirty);
    }

    [Theory]
    [InlineData(false, 500)]
    [InlineData(true, 1)]
    public void SetIntPlayerPrefs_stores_the_value_only_under_a_key_that_exists(bool deletedBehindItsBack, int expected)
    {
        var host = StartHost(onDisk: true);
        if (deletedBehindItsBack) host.Prefs.DeleteKey("coin");

        // With the key present, 500 is stored. With it deleted, the call restores the default 1
        // and 500 is lost.
        Manager.SetIntPlayerPrefs("coin", 500);

        Assert.Equal(expected, host.Prefs.GetInt("coin"));
        Assert.Equal(expected, Manager.coin);
        // Saved at once, defaults of the other keys with it.
        Assert.False(host.Prefs.IsDirty);
        host.Dispose(); // a second game on the same file would be refused while this one runs
        using var reread = new GameHost(new GameHostOptions { Seed = 1, PrefsPath = PrefsPath });
        Assert.Equal(expected, reread.Prefs.GetInt("coin", -99));
        // bestScore was never set here; it is in the file because a save writes the whole store,
        // including defaults not yet on disk.
        Assert.Equal(1, reread.Prefs.GetInt("bestScore", -99));
    }

    [Theory]
    [InlineData("music", 1, true)]
    [InlineData("music", 0, false)]
    [InlineData("music", 2, false)]
    [InlineData("music", -1, false)]
    [InlineData("vibrate", 2, false)]
    [InlineData("vibrate", 1, true)]
    public void A_switch_reads_as_on_only_for_a_stored_one(string key, int stored, bool on)
    {
        // A switch is on for exactly 1, not for any non-zero number, so 2 and -1 both read as off.
        StartHost(before: prefs => prefs.SetInt(key, stored));

        Assert.Equal(on, key == "music" ? Manager.music : Manager.vibrate);
    }

    [Theory]
    [InlineData("rewardCollection", 3)]
    [InlineData("achievementUnlocked", 0)]
    [InlineData("achievementUnlocked", 14)]
    public void Setting_one_rank_flag_changes_that_slot_and_leaves_the_other_array_as_stored(string prefix, int slot)
    {
        var other = prefix == "rewardCollection" ? "achievementUnlocked" : "rewardCollection";
        // Sets the same slot in the other array beforehand. A write under the wrong prefix, or one
        // that clears both arrays, would then show in one of the two comparisons.
        var host = StartHost(before: prefs => prefs.SetInt($"{other}_{slot}", 1));

        Manager.SetAchievementUnlocked(prefix, slot, true);

        Assert.Equal(1, host.Prefs.GetInt($"{prefix}_{slot}"));
        var (changed, kept) = prefix == "rewardCollection"
            ? (Manager.rewardCollection, Manager.achievementUnlocked)
            : (Manager.achievementUnlocked, Manager.rewardCollection);
        Assert.Equal(Enumerable.Range(0, 15).Select(i => i == slot), changed);
        Assert.Equal(Enumerable.Range(0, 15).Select(i => i == slot), kept);

        Manager.SetAchievementUnlocked(prefix, slot, false);
        Assert.Equal(0, host.Prefs.GetInt($"{prefix}_{slot}"));
        // The variable still refers to the array read before the second call, so this also
        // requires the manager to update its array in place. With a new array, the old one would
        // keep its true.
        Assert.DoesNotContain(true, changed);
    }

    [Fact]
    public void Setting_a_flag_deleted_behind_its_back_stores_zero_not_the_callers_value()
    {
        var host = StartHost();
        host.Prefs.DeleteKey("rewardCollection_5");

        Manager.SetAchievementUnlocked("rewardCollection", 5, true);

        // A 0 instead of the fallback -99 shows that the key was created again, though with its
        // default and not the requested 1.
        Assert.Equal(0, host.Prefs.GetInt("rewardCollection_5", -99));
        Assert.False(Manager.rewardCollection[5]);
    }

    /// <summary>
    /// Slots run from 0 to 14, so these are the nearest values outside on either side.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(15)]
    public void A_rank_slot_outside_the_ladder_is_refused_and_stores_nothing(int slot)
    {
        var host = StartHost();
        // Copied to an array, so the later comparison is with the keys as they were before the
        // call.
        var keysBefore = host.Prefs.Keys.ToArray();
        using var log = Log.Capture();

        Manager.SetAchievementUnlocked("achievementUnlocked", slot, true);

        Assert.Equal(keysBefore, host.Prefs.Keys);
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Text.Contains($"no rank slot {slot}"));
    }

    [Fact]
    public void The_getters_create_an_absent_key_with_their_own_default()
    {
        var host = StartHost();

        // Reading an absent key also writes it. The default depends on the getter, not on the key:
        // 1 for numbers, 0 for rank flags and "Normal_1" for text.
        Assert.Equal(1, Manager.GetIntPlayerPrefs("somethingNew"));
        Assert.Equal(0, Manager.GetAchievementUnlocked("somethingElse_2"));
        Assert.Equal("Normal_1", Manager.GetStringPlayerPrefs("someText"));

        Assert.Equal(1, host.Prefs.GetInt("somethingNew", -99));
        Assert.Equal(0, host.Prefs.GetInt("somethingElse_2", -99));
        Assert.Equal("Normal_1", host.Prefs.GetString("someText", "?"));
    }

    [Fact]
    public void SetStringPlayerPrefs_stores_the_value_only_under_a_key_that_exists()
    {
        var host = StartHost();
        Manager.SetStringPlayerPrefs("currentskin", "Gold_2");
        Assert.Equal("Gold_2", Manager.currentskin);

        host.Prefs.DeleteKey("currentskin");
        Manager.SetStringPlayerPrefs("currentskin", "Gold_3");
        Assert.Equal("Normal_1", host.Prefs.GetString("currentskin"));
        Assert.Equal("Normal_1", Manager.currentskin);
    }

    [Theory]
    [InlineData("coin", 1)]
    [InlineData("achievementUnlocked_2", 0)]
    public void A_number_key_holding_text_is_reset_to_its_default_with_a_warning_naming_the_text(string key, int expected)
    {
        // Capture has to begin before the host starts, because the warning is logged while the
        // manager loads.
        using var log = Log.Capture();
        var host = StartHost(before: prefs => prefs.SetString(key, "lots"));

        Assert.Equal(expected, host.Prefs.GetInt(key, -99));
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Warning && e.Text.Contains($"'{key}'") && e.Text.Contains("\"lots\""));
        Assert.Equal(1, Manager.coin);
    }

    [Fact]
    public void Stored_values_survive_into_a_new_host_on_the_same_file()
    {
        StartHost(onDisk: true);
        Manager.SetIntPlayerPrefs("coin", 730);
        Manager.SetIntPlayerPrefs("snakeSpeedLevel", 4);
        Manager.SetIntPlayerPrefs("music", 0);
        Manager.SetAchievementUnlocked("achievementUnlocked", 7, true);
        // Ending the first host frees the file for the second and clears the static instance,
        // which is checked before the new scene starts.
        hosts[0].Dispose();

        var second = new GameHost(new GameHostOptions { Seed = 1, PrefsPath = PrefsPath });
        hosts.Add(second);
        Assert.Null(PlayerPrefsManager.instance); // the first host's manager does not leak in
        // Registered by hand because StartHost would start the scene at once and leave no moment
        // to see that the instance is null.
        second.Scenes.Register("Game", _ => new Entity("PlayerPrefsManager").AddComponent<PlayerPrefsManager>());
        second.Start("Game");

        var m = Manager;
        Assert.Same(second, m.Host);
        Assert.Equal((730, 4, false), (m.coin, m.snakeSpeedLevel, m.music));
        Assert.True(m.achievementUnlocked[7]);
        Assert.Equal(1, m.bestScore);
    }

    [Fact]
    public void A_manager_in_a_later_scene_removes_its_own_entity_and_the_first_one_stays()
    {
        var host = StartHost();
        var first = Manager;

        // Loading the scene again runs its builder again and adds a second manager, while the
        // first one's entity survives the load.
        host.Scenes.LoadScene("Game");
        host.RunTicks(2);

        Assert.Same(first, PlayerPrefsManager.instance);
        Assert.False(first.Entity.IsDestroyed);
        var all = host.World.FindAllNamed("PlayerPrefsManager");
        // A destroyed entity may still turn up in the search by name, so it is filtered out and
        // only living ones count.
        Assert.Equal(new[] { first.Entity }, all.Where(e => !e.IsDestroyed));
        Assert.Single(host.World.FindObjectsOfType<PlayerPrefsManager>());
    }

    /// <summary>
    /// 2147483600 + 620 is 573 above the highest int, and int.MinValue + 5 - 10 is 5 below the
    /// lowest. Both stop at the limit and warn, while 5 + 7 gives 12 in silence.
    /// </summary>
    [Theory]
    [InlineData(5, 7, 12, false)]
    [InlineData(2_147_483_600, 620, int.MaxValue, true)]
    [InlineData(int.MinValue + 5, -10, int.MinValue, true)]
    public void AddIntPlayerPrefs_saturates_at_the_ends_of_the_int_range_with_a_warning(int stored, int amount, int expected, bool warns)
    {
        StartHost();
        Manager.SetIntPlayerPrefs("coin", stored);
        // Opened after the starting value is set, so only messages from the addition are examined.
        using var log = Log.Capture();

        Assert.Equal(expected, Manager.AddIntPlayerPrefs("coin", amount));

        Assert.Equal(expected, Manager.coin);
        Assert.Equal(warns, log.Entries.Any(e => e.Level == LogLevel.Warning && e.Text.Contains("coin")));
    }

    [Fact]
    public void A_count_stored_as_text_is_reset_and_the_file_as_it_was_is_copied_before_the_save()
    {
        Directory.CreateDirectory(folder);
        // The coin count sits among the strings, so a lookup for a number meets text although the
        // file itself is well formed.
        const string original = """{"version":1,"ints":{},"strings":{"coin":"500"}}""";
        File.WriteAllText(PrefsPath, original);
        var host = StartHost(onDisk: true);

        // Setting another key forces a save that overwrites the file. The text "500" would be lost
        // then, so the file as found must already have been copied.
        Manager.SetIntPlayerPrefs("diamond", 3);

        Assert.Equal(1, Manager.coin);
        var copy = Assert.Single(Directory.GetFiles(folder, "prefs.json.rejected-*"));
        Assert.Equal(original, File.ReadAllText(copy));
        Assert.Equal(copy, host.Prefs.RejectedCopyPath);
    }
}
