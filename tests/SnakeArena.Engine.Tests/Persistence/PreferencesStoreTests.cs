/*
 * Checks how PreferencesStore keeps whole numbers and text in a JSON file: round trips, exact
 * bytes, change tracking, recovery from unreadable files and saves that fail. xUnit builds a new
 * instance of the class for each test case, so the constructor gives every case its own folder and
 * Dispose removes it. Most tests write through one store and then open another on the same path,
 * so the second one's answers show what reached the disk. The clock is fixed so that names of
 * set-aside files can be spelled out, and warnings are read from a captured log.
 */
using System.Text;
using SnakeArena.Engine;

namespace SnakeArena.Engine.Tests.Persistence;

public sealed class PreferencesStoreTests : IDisposable
{
    /// <summary>
    /// Reaches file names as 20250304050607. Each part has a different value, so swapped fields,
    /// such as day and month, would show up in the expected names.
    /// </summary>
    private static readonly DateTime FixedNow = new(2025, 3, 4, 5, 6, 7);

    /// <summary>
    /// The random part keeps runs apart on disk and also identifies this test's lines in the shared
    /// log, because Warnings filters on this folder name.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "snake-arena-prefs-" + Guid.NewGuid().ToString("N"));
    private readonly string path;

    /// <summary>
    /// The folder has to exist before a test body runs, since several tests put a file there before
    /// opening any store. The path is set here because a field initializer cannot read another
    /// instance field.
    /// </summary>
    public PreferencesStoreTests()
    {
        Directory.CreateDirectory(folder);
        path = Path.Combine(folder, "prefs.json");
    }

    /// <summary>
    /// Recursive because tests leave set-aside files and nested folders behind, and a plain delete
    /// fails on a folder that is not empty.
    /// </summary>
    public void Dispose()
    {
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
    }

    /// <summary>
    /// Each call builds a separate store, which stands for a restart of the game. Pass a path only
    /// when the test needs the file somewhere other than prefs.json in the test folder.
    /// </summary>
    private PreferencesStore Open(string? at = null) => new(at ?? path, () => FixedNow);

    // The log is shared by every test running in the process; only lines about this test's folder count.
    private string[] Warnings(LogCapture log) =>
        log.Entries.Where(e => e.Level == LogLevel.Warning && e.Text.Contains(folder)).Select(e => e.Text).ToArray();

    /// <summary>
    /// Lists folders as well as files, so anything left over from a save shows up. The ordinal sort
    /// makes the result independent of the order the file system returns.
    /// </summary>
    private string[] FilesInFolder() => Directory.GetFileSystemEntries(folder).Select(p => Path.GetFileName(p)).Order(StringComparer.Ordinal).ToArray();

    [Fact]
    public void Values_survive_a_restart()
    {
        var store = Open();
        store.SetInt("coin", 500);
        // Both ends of the int range must come back exactly; a detour through a narrower or
        // rounding number type would show here.
        store.SetInt("min", int.MinValue);
        store.SetInt("max", int.MaxValue);
        store.SetString("lang", "zh");
        // A stored empty text must stay distinct from an absent key: the later read passes
        // "fallback" and still expects "".
        store.SetString("empty", "");
        store.SetString("tricky", "quote \" backslash \\ newline \n tab \t <&> emoji 🐍");
        store.SetString("名字", "贪吃蛇大作战！未解锁");
        store.Save();

        var reopened = Open();

        // Loading fills the store without counting as a change, so a store that was only opened
        // has nothing to save.
        Assert.False(reopened.IsDirty);
        // Keys merges numbers and texts into a single ordinal list, whatever order they were set
        // in.
        Assert.Equal(["coin", "empty", "lang", "max", "min", "tricky", "名字"], reopened.Keys);
        Assert.Equal(500, reopened.GetInt("coin"));
        Assert.Equal(int.MinValue, reopened.GetInt("min"));
        Assert.Equal(int.MaxValue, reopened.GetInt("max"));
        Assert.Equal("zh", reopened.GetString("lang"));
        Assert.Equal("", reopened.GetString("empty", "fallback"));
        Assert.Equal("quote \" backslash \\ newline \n tab \t <&> emoji 🐍", reopened.GetString("tricky"));
        Assert.Equal("贪吃蛇大作战！未解锁", reopened.GetString("名字"));
    }

    [Fact]
    public void The_file_is_readable_with_keys_in_ordinal_order_and_chinese_unescaped()
    {
        var store = Open();
        store.SetString("名字", "贪吃蛇 \"大作战\"");
        store.SetInt("b", int.MaxValue);
        store.SetString("lang", "zh");
        store.SetInt("a", -1);
        // Differs from "b" only in case. Ordinal order compares character codes, so "B" (66) comes
        // before "a" (97) and "b" (98), where a language-aware sort would put "a" first.
        store.SetInt("B", 2);
        store.Save();

        // The indentation of the closing quotes is stripped from each line, and the blank line
        // before them makes the expected file end with a line break.
        const string expected = """
            {
              "version": 1,
              "ints": {
                "B": 2,
                "a": -1,
                "b": 2147483647
              },
              "strings": {
                "lang": "zh",
                "名字": "贪吃蛇 \"大作战\""
              }
            }

            """;
        // Byte for byte: UTF-8 without a byte-order mark, "\n" line ends whatever the platform.
        Assert.Equal(Encoding.UTF8.GetBytes(expected.ReplaceLineEndings("\n")), File.ReadAllBytes(path));
    }

    [Fact]
    public void A_key_holds_one_kind_and_the_other_kind_replaces_it()
    {
        var store = Open();
        store.SetInt("becomes-text", 7);
        store.SetString("becomes-text", "seven");
        store.SetString("becomes-number", "eight");
        store.SetInt("becomes-number", 8);
        store.Save();

        // The same checks run on the live store and on one loaded from its file, so the
        // replacement has to hold both in memory and in what was written.
        foreach (var s in new[] { store, Open() })
        {
            Assert.Equal("seven", s.GetString("becomes-text"));
            Assert.Equal(-1, s.GetInt("becomes-text", -1));
            Assert.Equal(8, s.GetInt("becomes-number"));
            Assert.Equal("none", s.GetString("becomes-number", "none"));
            // Two keys rather than four: the replaced kind leaves no second entry under the same
            // name.
            Assert.Equal(2, s.Keys.Count);
        }
    }

    [Fact]
    public void Absent_keys_give_the_defaults()
    {
        var store = Open();

        // Opening a store on a missing file must not create that file.
        Assert.False(File.Exists(path));
        Assert.Empty(store.Keys);
        Assert.False(store.HasKey("coin"));
        Assert.Equal(0, store.GetInt("coin"));
        Assert.Equal(1, store.GetInt("coin", 1));
        Assert.Equal("", store.GetString("currentskin"));
        Assert.Equal("Normal_1", store.GetString("currentskin", "Normal_1"));
    }

    [Fact]
    public void HasKey_DeleteKey_and_DeleteAll_reach_the_file()
    {
        var store = Open();
        store.SetInt("coin", 3);
        store.SetString("lang", "en");
        store.SetInt("bestScore", 40);
        store.Save();

        store.DeleteKey("coin");
        store.DeleteKey("lang");
        // Deleting a key that was never set is allowed and does not disturb the others.
        store.DeleteKey("never-there");
        Assert.False(store.HasKey("coin"));
        Assert.False(store.HasKey("lang"));
        Assert.True(store.HasKey("bestScore"));
        store.Save();

        var reopened = Open();
        Assert.Equal(["bestScore"], reopened.Keys);
        reopened.DeleteAll();
        Assert.Empty(reopened.Keys);
        reopened.Save();

        // An emptied store still writes a file that loads again, and the deleted "bestScore" does
        // not come back from the earlier save.
        Assert.Empty(Open().Keys);
    }

    [Fact]
    public void Only_real_changes_make_the_store_dirty_and_Flush_saves_only_then()
    {
        var store = Open();
        store.SetInt("coin", 1);
        Assert.True(store.IsDirty);
        store.Flush();
        Assert.False(store.IsDirty);
        Assert.Equal(1, Open().GetInt("coin"));

        // Writing what is already there, or deleting what is absent, changes nothing on disk.
        store.SetInt("coin", 1);
        store.DeleteKey("absent");
        Assert.False(store.IsDirty);

        // A clean store leaves the disk alone: a file removed behind its back stays removed.
        File.Delete(path);
        store.Flush();
        Assert.False(File.Exists(path));

        // The value looks the same, but the key turns from the number 1 into the text "1", which
        // counts as a real change. The following Flush therefore writes again and recreates the
        // deleted file.
        store.SetString("coin", "1");
        Assert.True(store.IsDirty);
        store.Flush();
        Assert.Equal("1", Open().GetString("coin"));
    }

    [Fact]
    public void Plain_writes_without_a_save_do_not_reach_the_disk()
    {
        var store = Open();
        store.SetInt("coin", 5);
        store.Save();
        store.SetInt("coin", 6);
        store.SetString("lang", "zh");

        // Opened while the first store still holds 6 and "zh" unsaved; it must see the 5 from the
        // last save, so the two stores share nothing but the file.
        var other = Open();
        Assert.Equal(5, other.GetInt("coin"));
        Assert.False(other.HasKey("lang"));
    }

    [Fact]
    public void An_in_memory_store_keeps_values_and_saves_without_a_file()
    {
        var store = PreferencesStore.InMemory();
        store.SetInt("coin", 3);
        store.SetString("lang", "zh");

        store.Save();

        // Save clears the dirty mark although there is no file to write, so callers can treat this
        // store like one backed by disk.
        Assert.False(store.IsDirty);
        Assert.Equal("", store.FilePath);
        Assert.Equal(3, store.GetInt("coin"));
        Assert.Equal("zh", store.GetString("lang"));
    }

    public static TheoryData<string, byte[], string> UnusableFiles => new()
    {
        { "not JSON", "coin=5"u8.ToArray(), "it is not valid JSON at line 1" },
        { "cut off", """{"version":1,"ints":{"coin":5"""u8.ToArray(), "it is not valid JSON" },
        { "empty", [], "it is empty" },
        { "blank", "  \n "u8.ToArray(), "it is empty" },
        { "list at the top", "[1,2]"u8.ToArray(), "it holds a list where an object was expected" },
        { "ints not an object", """{"version":1,"ints":[1]}"""u8.ToArray(), "its \"ints\" section is a list where an object was expected" },
        { "no version", """{"ints":{"coin":5}}"""u8.ToArray(), "it has no format version" },
        { "newer version", """{"version":2,"ints":{"coin":5}}"""u8.ToArray(), "it has format version 2, which this game does not read" },
        { "unknown section", """{"version":1,"extra":{"a":1}}"""u8.ToArray(), "it has an unknown section \"extra\"" },
        { "repeated section", """{"version":1,"ints":{"a":1},"ints":{"b":2}}"""u8.ToArray(), "it has more than one \"ints\" section" },
        { "not UTF-8", [.. "{\"version\":1,\"strings\":{\"a\":\""u8, 0xC3, 0x28, .. "\"}}"u8], "it is not UTF-8 text" },
        { "lone surrogate", """{"version":1,"strings":{"a":"\uD800"}}"""u8.ToArray(), "it holds text that is not valid Unicode" },
    };

    /// <summary>
    /// Covers files rejected as a whole. The contents must survive under another name, the player
    /// gets defaults, and the next save starts a new file at the usual path.
    /// </summary>
    [Theory]
    [MemberData(nameof(UnusableFiles))]
    public void An_unusable_file_is_set_aside_and_the_store_starts_from_defaults(string _, byte[] contents, string reason)
    {
        File.WriteAllBytes(path, contents);
        using var log = Log.Capture();

        var store = Open();

        // The suffix is the fixed clock time written as year, month, day, hour, minute and second.
        var aside = path + ".corrupt-20250304050607";
        Assert.Equal(contents, File.ReadAllBytes(aside));
        Assert.False(File.Exists(path));
        var warning = Assert.Single(Warnings(log));
        // Start and end are compared separately because the reason may continue with further
        // detail, such as a position in the text, that the table does not spell out.
        Assert.StartsWith($"Preferences file {path} could not be read ({reason}", warning);
        Assert.EndsWith($"); moved it to {aside} and started from defaults.", warning);
        Assert.Empty(store.Keys);
        Assert.Equal(1, store.GetInt("coin", 1));

        store.SetInt("coin", 1);
        store.Save();
        var fresh = Open();
        Assert.Equal(1, fresh.GetInt("coin"));
        // The log still holds the one earlier warning, so opening the newly saved file raised no
        // other.
        Assert.Single(Warnings(log));
        Assert.Equal(contents, File.ReadAllBytes(aside));
    }

    [Fact]
    public void A_set_aside_name_already_taken_gets_a_counter_and_the_older_file_is_kept()
    {
        // The plain name and the one ending in -1 are both occupied, so the search has to go on to
        // -2 and overwrite neither.
        var taken = path + ".corrupt-20250304050607";
        File.WriteAllText(taken, "first broken file");
        File.WriteAllText(path + ".corrupt-20250304050607-1", "second broken file");
        File.WriteAllText(path, "third broken file");

        using var log = Log.Capture();
        Open();

        Assert.Equal("first broken file", File.ReadAllText(taken));
        Assert.Equal("second broken file", File.ReadAllText(path + ".corrupt-20250304050607-1"));
        Assert.Equal("third broken file", File.ReadAllText(path + ".corrupt-20250304050607-2"));
        Assert.EndsWith($"moved it to {path}.corrupt-20250304050607-2 and started from defaults.", Assert.Single(Warnings(log)));
    }

    [Fact]
    public void Values_of_an_unsupported_kind_are_skipped_with_a_warning_and_the_rest_kept()
    {
        // Mixes good entries with one of each rejected kind. For example, 3000000000 is a whole
        // number but exceeds 2147483647, "twice" ends as 2 because the last one wins, and "both"
        // appears in each section, where the number 4 wins over the text.
        const string contents = """
            {"version":1,
             "ints":{"coin":12,"half":1.5,"huge":3000000000,"word":"x","flag":true,"twice":1,"twice":2,"both":4},
             "strings":{"lang":"zh","number":5,"nothing":null,"list":["a"],"both":"four"}}
            """;
        File.WriteAllText(path, contents);
        using var log = Log.Capture();

        var store = Open();

        // Skipping single entries leaves the file in place and unchanged, unlike a file that is
        // unusable as a whole.
        Assert.Equal(contents, File.ReadAllText(path));
        Assert.Equal(["both", "coin", "lang", "twice"], store.Keys);
        Assert.Equal(12, store.GetInt("coin"));
        Assert.Equal(2, store.GetInt("twice"));
        Assert.Equal(4, store.GetInt("both"));
        Assert.Equal("zh", store.GetString("lang"));
        var prefix = $"Preferences file {path}: ";
        // The list also fixes the order: entries of "ints" as they stand in the file, then those
        // of "strings", and the clash between the two sections last.
        Assert.Equal(
            [
                prefix + "\"half\" in \"ints\" is the number 1.5, not a whole number from -2147483648 to 2147483647; it was skipped.",
                prefix + "\"huge\" in \"ints\" is the number 3000000000, not a whole number from -2147483648 to 2147483647; it was skipped.",
                prefix + "\"word\" in \"ints\" is the text \"x\", not a whole number from -2147483648 to 2147483647; it was skipped.",
                prefix + "\"flag\" in \"ints\" is the value true, not a whole number from -2147483648 to 2147483647; it was skipped.",
                prefix + "\"twice\" appears more than once in \"ints\"; the last one was used.",
                prefix + "\"number\" in \"strings\" is the number 5, not text; it was skipped.",
                prefix + "\"nothing\" in \"strings\" is null, not text; it was skipped.",
                prefix + "\"list\" in \"strings\" is a list, not text; it was skipped.",
                prefix + "\"both\" is in both \"ints\" and \"strings\"; the text was skipped and the number kept.",
            ],
            Warnings(log));
    }

    /// <summary>
    /// A save writes a temporary file beside the old one and then renames it into place, so a
    /// failure in between must leave the old file as it was.
    /// </summary>
    [Fact]
    public void A_save_interrupted_before_the_rename_leaves_the_old_file_intact()
    {
        var store = Open();
        store.SetInt("coin", 5);
        store.SetString("lang", "zh");
        store.Save();
        var before = File.ReadAllBytes(path);

        store.SetInt("coin", 9);
        store.SetString("lang", "en");
        byte[]? flushedTemp = null;
        // This hook runs when the temporary file is written but not yet renamed. Throwing from it
        // ends the save at that moment.
        store.BeforeRename = () =>
        {
            // Copies the one file that is not prefs.json while it still exists; its name does not
            // matter, and it may be gone once Save returns.
            flushedTemp = File.ReadAllBytes(Assert.Single(Directory.GetFiles(folder), f => f != path));
            throw new IOException("simulated power cut");
        };
        using var log = Log.Capture();

        store.Save();

        // The new contents were complete on disk before the rename was due.
        Assert.NotNull(flushedTemp);
        // Parses the copied bytes directly, without a store, to show that the temporary file was a
        // complete preferences file and not a partial one.
        var written = PreferencesFormat.Parse(flushedTemp);
        Assert.Equal(9, written.Ints["coin"]);
        Assert.Equal("en", written.Strings["lang"]);

        Assert.Equal(before, File.ReadAllBytes(path));
        var afterCrash = Open();
        Assert.Equal(5, afterCrash.GetInt("coin"));
        Assert.Equal("zh", afterCrash.GetString("lang"));
        Assert.Equal(
            $"Preferences could not be saved to {path} (simulated power cut); the values are kept in memory and will be saved at the next attempt.",
            Assert.Single(Warnings(log)));
        // A failed save must not clear the dirty mark, otherwise a later Flush would skip the
        // retry and the 9 would be lost.
        Assert.True(store.IsDirty);
        Assert.Equal(9, store.GetInt("coin"));

        store.BeforeRename = null;
        store.Save();

        Assert.False(store.IsDirty);
        // The retry also leaves no temporary file behind from either attempt.
        Assert.Equal(["prefs.json"], FilesInFolder());
        var afterRetry = Open();
        Assert.Equal(9, afterRetry.GetInt("coin"));
        Assert.Equal("en", afterRetry.GetString("lang"));
    }

    [Theory]
    [InlineData("the folder's place is taken by a file")]
    [InlineData("the file's place is taken by a folder")]
    public void A_save_that_cannot_write_warns_keeps_the_values_and_succeeds_once_the_way_is_clear(string obstacle)
    {
        string target, blocker;
        if (obstacle.StartsWith("the folder", StringComparison.Ordinal))
        {
            // A plain file sits where a parent folder is needed, so the folders leading to the
            // target cannot be created until it is removed.
            blocker = Path.Combine(folder, "config");
            target = Path.Combine(blocker, "snake-arena", "prefs.json");
            File.WriteAllText(blocker, "not a folder");
        }
        else
        {
            // Here the target name itself belongs to a folder, so no file can be put in its place.
            blocker = target = path;
            Directory.CreateDirectory(target);
        }
        using var log = Log.Capture();
        var store = Open(target);
        store.SetInt("coin", 77);

        store.Save();

        Assert.True(store.IsDirty);
        Assert.Equal(77, store.GetInt("coin"));
        // Looks for one matching warning instead of demanding a single one, so other lines about
        // this folder do not fail the test.
        Assert.Contains(Warnings(log), w =>
            w.StartsWith($"Preferences could not be saved to {target} (", StringComparison.Ordinal)
            && w.EndsWith("); the values are kept in memory and will be saved at the next attempt.", StringComparison.Ordinal));

        // The folder obstacle must still be empty here, because this delete is not recursive and
        // would throw if the failed save had left something inside.
        if (File.Exists(blocker)) File.Delete(blocker); else Directory.Delete(blocker);
        // Flush writes only when the store is dirty, so its success also shows that the failed
        // save kept the mark. In the first case it must create both missing folders too.
        store.Flush();

        Assert.False(store.IsDirty);
        Assert.Equal(77, Open(target).GetInt("coin"));
    }

    /// <summary>
    /// Only an absolute value is used. An unset, empty or relative one falls back to .config under
    /// the home folder.
    /// </summary>
    public static TheoryData<string?, string> ConfigHomes => new()
    {
        { "/xdg/config", "/xdg/config/snake-arena/prefs.json" },
        { null, "/home/player/.config/snake-arena/prefs.json" },
        { "", "/home/player/.config/snake-arena/prefs.json" },
        { "relative/config", "/home/player/.config/snake-arena/prefs.json" },
    };

    [Theory]
    [MemberData(nameof(ConfigHomes))]
    public void The_default_path_follows_XDG_CONFIG_HOME_when_it_is_an_absolute_path(string? configHome, string expected)
    {
        // The variable lookup and the home folder are passed in, so the result does not depend on
        // the environment of the machine running the test.
        var actual = PreferencesStore.DefaultPath(name => name == "XDG_CONFIG_HOME" ? configHome : null, "/home/player");

        // Both sides get the platform's separator, since on Windows joined paths can mix the two
        // slashes.
        Assert.Equal(expected.Replace('/', Path.DirectorySeparatorChar), actual.Replace('/', Path.DirectorySeparatorChar));
    }
}
