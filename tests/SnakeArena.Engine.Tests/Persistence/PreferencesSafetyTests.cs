/*
 * Runs PreferencesStore against real files in a temporary folder made for each test, covering
 * exclusive use, unusual paths, oversized or unusable contents, failed saves and the choice of
 * default folders. Most tests write or prepare a file, open a store, change a value, save, and
 * then inspect both the folder and a freshly opened store. Stores are recorded as they are opened
 * so that Dispose can close them before the folder is deleted. A fixed clock makes the names of
 * set-aside copies predictable, and the BeforeRename hook lets a test look at or break a save
 * midway.
 */
using System.Diagnostics;
using System.Net.Sockets;
using System.Text;
using SnakeArena.Engine;

namespace SnakeArena.Engine.Tests.Persistence;

/// <summary>The store under the faults a player's machine meets: a second game, odd paths, odd values, failed writes.</summary>
public sealed class PreferencesSafetyTests : IDisposable
{
    /// <summary>
    /// Appears in the names of set-aside files as 20250304050607, so the expected names below must
    /// change with it.
    /// </summary>
    private static readonly DateTime FixedNow = new(2025, 3, 4, 5, 6, 7);

    /// <summary>
    /// The random part keeps tests and parallel runs out of each other's files.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "snake-arena-safety-" + Guid.NewGuid().ToString("N"));
    private readonly string path;
    private readonly List<PreferencesStore> opened = new();

    public PreferencesSafetyTests()
    {
        Log.ToConsole = false;
        Directory.CreateDirectory(folder);
        path = Path.Combine(folder, "prefs.json");
    }

    public void Dispose()
    {
        // Stores are closed first because they may still hold files in the folder. Some tests have
        // already disposed theirs, so a second Dispose must do no harm.
        foreach (var store in opened) store.Dispose();
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
    }

    /// <summary>
    /// Not exclusive by default, so a test can open the same path again to read back what was saved
    /// while the earlier store is still open.
    /// </summary>
    private PreferencesStore Open(string? at = null, bool exclusive = false)
    {
        var store = new PreferencesStore(at ?? path, () => FixedNow, exclusive);
        opened.Add(store);
        return store;
    }

    /// <summary>
    /// The ints text goes in as raw JSON, so tests can write values that the store itself would not
    /// produce, such as 1e30.
    /// </summary>
    private static void WriteFile(string at, string ints) => File.WriteAllText(at, "{\"version\":1,\"ints\":{" + ints + "},\"strings\":{}}");

    [Fact]
    public void A_second_store_on_the_same_file_is_refused_until_the_first_is_closed()
    {
        // Built without the Open helper to get the constructor's default, which claims the file
        // exclusively.
        var first = new PreferencesStore(path);
        opened.Add(first);

        var refused = Assert.Throws<PreferencesUnavailableException>(() => new PreferencesStore(path));
        Assert.Equal(PreferencesProblem.InUse, refused.Problem);
        Assert.Equal($"The progress file {path} is in use by another running game; close that one first.", refused.Message);

        first.SetInt("coin", 953);
        first.Save();
        first.Dispose();
        // Opening succeeds only once Dispose has released the claim, and the value shows that the
        // save reached the disk.
        var next = new PreferencesStore(path);
        opened.Add(next);
        Assert.Equal(953, next.GetInt("coin"));
    }

    [Fact]
    public void The_temporary_file_is_named_for_this_process_and_leaves_nothing_behind()
    {
        var store = Open();
        string? temp = null;
        // The hook runs after the temporary file is written and before it takes the final name,
        // the one moment when it can be seen. Single also proves there is just one.
        store.BeforeRename = () => temp = Assert.Single(Directory.GetFiles(folder), f => f != path);
        store.SetInt("coin", 3);

        store.Save();

        Assert.NotNull(temp);
        // The process id keeps two running games from writing to the same temporary file.
        Assert.StartsWith($"{path}.tmp-{Environment.ProcessId}-", temp);
        Assert.Equal([path], Directory.GetFiles(folder));
        Assert.Equal(1, store.SaveCount);
    }

    public static TheoryData<string> NotFiles => new() { "device", "fifo", "socket" };

    [Theory]
    [MemberData(nameof(NotFiles))]
    public async Task A_path_that_is_not_a_regular_file_is_refused_before_anything_opens_it(string kind)
    {
        string at = kind == "device" ? "/dev/null" : Path.Combine(folder, kind);
        // The socket must stay open during the test; binding it below creates the entry at the
        // path.
        using var socket = kind == "socket" ? new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified) : null;
        // The pipe must exist before the store looks at the path, hence the wait for the command
        // to end.
        if (kind == "fifo") await Process.Start("mkfifo", at)!.WaitForExitAsync();
        socket?.Bind(new UnixDomainSocketEndPoint(at));

        // Opening a FIFO for reading waits for a writer forever; the refusal must come at once.
        var attempt = Task.Run(() => new PreferencesStore(at));
        // WhenAny returns without throwing, so a store that blocks fails the next assertion after
        // ten seconds and does not hang the run.
        await Task.WhenAny(attempt, Task.Delay(TimeSpan.FromSeconds(10)));
        Assert.True(attempt.IsCompleted, "opening the store blocked");
        // The task wraps the constructor's exception in an AggregateException. Had the store
        // opened, this would be null and the type check would fail.
        var refused = Assert.IsType<PreferencesUnavailableException>(attempt.Exception?.InnerException);

        Assert.Equal(PreferencesProblem.NotAFile, refused.Problem);
        Assert.StartsWith($"The progress path {at} is a", refused.Message);
        Assert.EndsWith("choose a file with --prefs PATH.", refused.Message);
        Assert.DoesNotContain('\n', refused.Message);
        // Nothing was moved or put in its place.
        Assert.NotEqual(FileKind.Regular, FileSystemFacts.KindOf(at));
        // A set-aside copy would appear next to the path, which for the device means /dev.
        Assert.Empty(Directory.GetFiles(kind == "device" ? "/dev" : folder, "*.corrupt-*"));
    }

    [Fact]
    public void A_link_is_followed_so_its_target_is_read_and_replaced_and_the_link_stays()
    {
        var targetFolder = Path.Combine(folder, "real");
        Directory.CreateDirectory(targetFolder);
        var target = Path.Combine(targetFolder, "prefs.json");
        WriteFile(target, "\"coin\":40");
        File.CreateSymbolicLink(path, target);

        var store = Open();
        Assert.Equal(40, store.GetInt("coin"));
        store.SetInt("coin", 41);
        store.Save();

        // Renaming the new file onto the link's own path would replace the link with a regular
        // file and leave the target at 40.
        Assert.Equal(FileKind.Link, FileSystemFacts.KindOf(path));
        Assert.Equal(target, File.ResolveLinkTarget(path, returnFinalTarget: true)!.FullName);
        // Opening the target directly shows that the save landed there.
        Assert.Equal(41, Open(target).GetInt("coin"));
    }

    [Fact]
    public void A_file_over_a_megabyte_is_set_aside_unread()
    {
        // The JSON is well formed and holds coin 5, so getting the default of 1 below shows that
        // size alone kept it from being read.
        var big = Encoding.UTF8.GetBytes("{\"version\":1,\"ints\":{\"coin\":5},\"strings\":{\"pad\":\"" + new string('x', 1_100_000) + "\"}}");
        File.WriteAllBytes(path, big);
        // Capture starts before the store opens, because the warning is written during opening.
        using var log = Log.Capture();

        var store = Open();

        Assert.Equal(1, store.GetInt("coin", 1));
        // The copy must match byte for byte, so the player's data can still be recovered.
        Assert.Equal(big, File.ReadAllBytes(path + ".corrupt-20250304050607"));
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Warning && e.Text.Contains(path) && e.Text.Contains("bytes long"));
    }

    [Theory]
    [InlineData("\"500\"")]
    [InlineData("1e30")]
    [InlineData("3000000000")]
    [InlineData("12.5")]
    public void A_skipped_value_is_kept_in_a_copy_of_the_file_before_the_first_save_drops_it(string badCoin)
    {
        // The bad values are a string, two numbers beyond the int limit of 2147483647, and a
        // fraction. The good bestScore beside them must survive.
        WriteFile(path, $"\"coin\":{badCoin},\"bestScore\":9");
        var original = File.ReadAllBytes(path);
        var store = Open();
        Assert.False(store.HasKey("coin"));
        // Opening alone makes no copy; it is made only when a save is about to lose the value.
        Assert.Null(store.RejectedCopyPath);

        store.SetInt("coin", 1);
        store.Save();
        // The second save must neither add another copy nor overwrite the first with the already
        // cleaned file.
        store.SetInt("coin", 2);
        store.Save();

        var copy = path + ".rejected-20250304050607";
        Assert.Equal(copy, store.RejectedCopyPath);
        Assert.Equal(original, File.ReadAllBytes(copy));
        // GetFiles promises no order, so the names are sorted; path comes first because it is a
        // prefix of the copy's name.
        Assert.Equal([path, copy], Directory.GetFiles(folder).Order(StringComparer.Ordinal));
        Assert.Equal((2, 9), (Open().GetInt("coin"), Open().GetInt("bestScore")));
    }

    [Fact]
    public void A_good_file_gets_no_copy()
    {
        WriteFile(path, "\"coin\":7");
        var store = Open();
        store.SetInt("coin", 8);
        store.Save();
        Assert.Equal([path], Directory.GetFiles(folder));
    }

    [Theory]
    [InlineData(28, SaveFailure.DiskFull)]   // ENOSPC
    [InlineData(30, SaveFailure.NotWritable)] // EROFS
    [InlineData(5, SaveFailure.Other)]        // EIO
    public void A_failed_save_says_why_to_its_listeners_and_a_later_good_save_clears_it(int errno, SaveFailure expected)
    {
        var store = Open();
        var heard = new List<SaveFailure>();
        store.SaveFailed += heard.Add;
        // The second argument becomes the exception's HResult, where the error number is found and
        // turned into a SaveFailure.
        store.BeforeRename = () => throw new IOException("simulated", errno);
        store.SetInt("coin", 4);

        // Save does not throw on a failed write; callers learn of it from the event and
        // LastSaveFailure.
        store.Save();
        Assert.Equal(expected, store.LastSaveFailure);
        Assert.Equal([expected], heard);
        Assert.Equal(0, store.SaveCount);

        store.BeforeRename = null;
        // The value is not set again, so the failed save must have kept the change pending.
        // Success raises no further event.
        store.Save();
        Assert.Null(store.LastSaveFailure);
        Assert.Equal([expected], heard);
        Assert.Equal(4, Open().GetInt("coin"));
    }

    [Fact]
    public void An_unwritable_place_is_reported_as_not_writable()
    {
        // A file where the folder should be stops even a privileged user.
        File.WriteAllText(Path.Combine(folder, "blocker"), "");
        // Opening here does not throw; the trouble shows only at Save.
        var store = Open(Path.Combine(folder, "blocker", "prefs.json"));
        store.SetInt("coin", 1);
        store.Save();
        Assert.NotNull(store.LastSaveFailure);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("relative/home")]
    public void Without_a_usable_home_or_XDG_CONFIG_HOME_there_is_no_default_path(string? home)
    {
        // The environment is passed in as a lookup function, so the machine's real variables play
        // no part.
        var refused = Assert.Throws<PreferencesUnavailableException>(() => PreferencesStore.DefaultPath(_ => null, home));
        Assert.Equal(PreferencesProblem.NoHome, refused.Problem);
        Assert.Contains("--prefs PATH", refused.Message);
        Assert.Contains("XDG_CONFIG_HOME", refused.Message);

        // An absolute XDG_CONFIG_HOME is enough by itself, even when the home folder is missing or
        // relative.
        Assert.Equal(Path.Combine("/xdg", "snake-arena", "prefs.json"),
            PreferencesStore.DefaultPath(name => name == "XDG_CONFIG_HOME" ? "/xdg" : null, home));
    }

    [Theory]
    [InlineData("/state", "/home/p", "/state/snake-arena")]
    [InlineData(null, "/home/p", "/home/p/.local/state/snake-arena")]
    [InlineData("relative", "/home/p", "/home/p/.local/state/snake-arena")]
    [InlineData(null, null, null)]
    public void The_state_folder_follows_XDG_STATE_HOME_else_the_home_folder(string? stateHome, string? home, string? expected)
    {
        // A relative XDG_STATE_HOME is ignored as if unset. With no home either, the result is
        // null and not an exception, unlike DefaultPath.
        Assert.Equal(expected, UserFolders.StateFolder(name => name == "XDG_STATE_HOME" ? stateHome : null, home));
    }
}
