using System.Globalization;

namespace SnakeArena.Engine;

/// <summary>
/// The platform's persistent map from string keys to 32-bit integers or strings, kept in a
/// JSON file. Writes change memory only and mark the store dirty; <see cref="Save"/> puts them
/// on disk and the host calls <see cref="Flush"/> at a normal exit. Nothing here throws for a
/// bad file or a failed write: the game keeps running on what it has and the log says why.
/// </summary>
/// <remarks>
/// <para>Opening a file-backed store takes an exclusive lock on a file beside it
/// (<c>prefs.json.lock</c>) for the life of the store, so two running games never share
/// progress (each would overwrite the other's coins); the second one gets a
/// <see cref="PreferencesUnavailableException"/>. So does a path that names a device, a FIFO or
/// a socket: nothing is read from it, written to it or moved. A link is followed, and the file
/// it leads to is the one read and replaced.</para>
/// <para>A file larger than <see cref="MaxFileBytes"/> is not progress and is set aside like an
/// unreadable one. When a value in the file had to be skipped, the first save that would drop
/// it first copies the file to <c>prefs.json.rejected-&lt;time&gt;</c>.</para>
/// </remarks>
public sealed class PreferencesStore : IDisposable
{
    /// <summary>Progress takes a few kilobytes; a larger file is something else and is set aside.</summary>
    public const long MaxFileBytes = 1024 * 1024;

    private const string FolderName = "snake-arena";
    private const string FileName = "prefs.json";

    private readonly SortedDictionary<string, int> ints = new(StringComparer.Ordinal);
    private readonly SortedDictionary<string, string> strings = new(StringComparer.Ordinal);
    private readonly Func<DateTime> clock;

    // Set when an unusable file could not be moved aside: saving over it would destroy the
    // player's only copy, so every save first tries the move again.
    private bool unusableFileInPlace;

    // Set when the file holds a value this session cannot use: the next save would drop it, so
    // the original is copied aside first (once).
    private bool keepOriginalBeforeSave;

    private FileStream? lockStream;

    /// <summary>Opens the file (which need not exist yet) and holds it against other running games until <see cref="Dispose"/>.</summary>
    /// <exception cref="PreferencesUnavailableException">Another game holds the file, or the path is a device, FIFO or socket.</exception>
    public PreferencesStore(string filePath) : this(filePath, static () => TimeProvider.System.GetLocalNow().DateTime, exclusive: true) { }

    /// <param name="clock">Gives the time stamp in the name of a set-aside file.</param>
    /// <param name="exclusive">Take the lock beside the file; tests that reopen a file in one process leave it off.</param>
    internal PreferencesStore(string filePath, Func<DateTime> clock, bool exclusive = false)
    {
        ArgumentNullException.ThrowIfNull(filePath);
        if (string.IsNullOrWhiteSpace(filePath))
            throw new ArgumentException("The preferences file path is empty.", nameof(filePath));
        FilePath = RealFile(Path.GetFullPath(filePath));
        this.clock = clock;
        if (exclusive) TakeLock();
        Load();
    }

    private PreferencesStore()
    {
        FilePath = "";
        clock = static () => TimeProvider.System.GetLocalNow().DateTime;
    }

    /// <summary>A store with no file behind it, for headless runs and tests: saving only marks it clean.</summary>
    public static PreferencesStore InMemory() => new();

    /// <summary>
    /// The file this store reads and writes, as a full path (the target when the given path is a
    /// link); empty for an <see cref="InMemory"/> store.
    /// </summary>
    public string FilePath { get; }

    /// <summary>Saves completed since the store was opened (for an in-memory store, the saves asked for).</summary>
    public int SaveCount { get; private set; }

    /// <summary>Why the latest save failed; null when it succeeded or none was tried.</summary>
    public SaveFailure? LastSaveFailure { get; private set; }

    /// <summary>Raised after every failed save with its reason, on the thread that saved.</summary>
    public event Action<SaveFailure>? SaveFailed;

    /// <summary>Where the original file was copied before a save dropped a value it held; null until then.</summary>
    public string? RejectedCopyPath { get; private set; }

    /// <summary>
    /// Says that the file holds a value the game has replaced (a key of the wrong kind), so the
    /// original is copied aside before the next save, as for values skipped on loading.
    /// </summary>
    public void KeepOriginalBeforeNextSave()
    {
        if (FilePath.Length > 0 && RejectedCopyPath == null && File.Exists(FilePath)) keepOriginalBeforeSave = true;
    }

    /// <summary>True while memory holds changes the file does not.</summary>
    public bool IsDirty { get; private set; }

    /// <summary>Every key, of either kind, in ordinal order (a snapshot).</summary>
    public IReadOnlyCollection<string> Keys => ints.Keys.Concat(strings.Keys).Order(StringComparer.Ordinal).ToArray();

    /// <summary>
    /// Runs after the temporary file is flushed and before it replaces the old one; a test
    /// throws from here to stand for a crash at the worst moment.
    /// </summary>
    internal Action? BeforeRename { get; set; }

    /// <summary><c>$XDG_CONFIG_HOME/snake-arena/prefs.json</c>, else <c>~/.config/snake-arena/prefs.json</c>.</summary>
    /// <exception cref="PreferencesUnavailableException">Neither names a usable folder.</exception>
    public static string DefaultPath() => DefaultPath(Environment.GetEnvironmentVariable, UserFolders.Home());

    internal static string DefaultPath(Func<string, string?> environment, string? home)
    {
        // The base-directory convention says a relative XDG_CONFIG_HOME is invalid and must be ignored.
        var configHome = environment("XDG_CONFIG_HOME");
        if (string.IsNullOrEmpty(configHome) || !Path.IsPathRooted(configHome))
        {
            // Never a relative base: the progress would land in whatever folder the game was started from.
            if (string.IsNullOrEmpty(home) || !Path.IsPathRooted(home))
                throw new PreferencesUnavailableException(PreferencesProblem.NoHome,
                    "There is no home folder to keep progress in (HOME is unset or names a missing folder): choose a file with --prefs PATH or set XDG_CONFIG_HOME.");
            configHome = Path.Combine(home, ".config");
        }
        return Path.Combine(configHome, FolderName, FileName);
    }

    /// <summary>The integer under <paramref name="key"/>; the default when the key is absent or holds a string.</summary>
    public int GetInt(string key, int defaultValue = 0)
    {
        ArgumentNullException.ThrowIfNull(key);
        return ints.TryGetValue(key, out var value) ? value : defaultValue;
    }

    /// <summary>Stores an integer, replacing a string held under the same key.</summary>
    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        var removedString = strings.Remove(key);
        if (!removedString && ints.TryGetValue(key, out var old) && old == value) return;
        ints[key] = value;
        IsDirty = true;
    }

    /// <summary>The string under <paramref name="key"/>; the default when the key is absent or holds an integer.</summary>
    public string GetString(string key, string defaultValue = "")
    {
        ArgumentNullException.ThrowIfNull(key);
        return strings.TryGetValue(key, out var value) ? value : defaultValue;
    }

    /// <summary>Stores a string, replacing an integer held under the same key.</summary>
    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        var removedInt = ints.Remove(key);
        if (!removedInt && strings.TryGetValue(key, out var old) && old == value) return;
        strings[key] = value;
        IsDirty = true;
    }

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return ints.ContainsKey(key) || strings.ContainsKey(key);
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (ints.Remove(key) | strings.Remove(key)) IsDirty = true;
    }

    public void DeleteAll()
    {
        if (ints.Count == 0 && strings.Count == 0) return;
        ints.Clear();
        strings.Clear();
        IsDirty = true;
    }

    /// <summary>
    /// Writes every value to the file now. The new contents go to a temporary file beside it,
    /// which is flushed to the disk and then renamed over the old file, so a crash leaves either
    /// the old file or the new one, never half of one. On failure a warning is logged, the values
    /// stay in memory and the store stays dirty; it never throws.
    /// </summary>
    public void Save()
    {
        if (FilePath.Length == 0)
        {
            IsDirty = false;
            SaveCount++;
            return;
        }

        // A name of this process's own: two processes (or a leftover of a crashed run) never share a temporary file.
        var tempPath = $"{FilePath}.tmp-{Environment.ProcessId}-{Guid.NewGuid().ToString("N")[..8]}";
        var tempCreated = false;
        try
        {
            if (unusableFileInPlace)
            {
                if (SetAside(out var reason) is null)
                    throw new IOException($"the unreadable file there could not be moved aside ({reason}), and saving would overwrite it");
                unusableFileInPlace = false;
            }

            var folder = Path.GetDirectoryName(FilePath)!;
            Directory.CreateDirectory(folder);
            if (keepOriginalBeforeSave) KeepRejectedCopy();
            var bytes = PreferencesFormat.Write(ints, strings);
            using (var stream = new FileStream(tempPath, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                tempCreated = true;
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            BeforeRename?.Invoke();
            File.Move(tempPath, FilePath, overwrite: true);
            tempCreated = false;
            // The rename lives in the folder: until the folder is on disk a power cut can undo it.
            FileSystemFacts.SyncFolder(folder);
            IsDirty = false;
            LastSaveFailure = null;
            SaveCount++;
        }
        catch (Exception e)
        {
            // A failed save must never end the game; the player keeps playing on the values in memory.
            if (tempCreated) TryDelete(tempPath);
            Log.Warning($"Preferences could not be saved to {FilePath} ({Reason(e)}); the values are kept in memory and will be saved at the next attempt.");
            var failure = Classify(e);
            LastSaveFailure = failure;
            try
            {
                SaveFailed?.Invoke(failure);
            }
            catch (Exception handlerFault)
            {
                Log.Error($"A handler of a failed save failed: {handlerFault}");
            }
        }
    }

    /// <summary>Releases the lock beside the file; the values in memory are not saved (the host flushes first).</summary>
    public void Dispose()
    {
        lockStream?.Dispose();
        lockStream = null;
    }

    /// <summary>Saves if anything changed since the last save; the host calls this at a normal exit.</summary>
    public void Flush()
    {
        if (IsDirty) Save();
    }

    private void Load()
    {
        if (Directory.Exists(FilePath))
        {
            Log.Warning($"Preferences path {FilePath} is a folder, not a file; started from defaults.");
            return;
        }

        string problem;
        try
        {
            if (!File.Exists(FilePath)) return;
            long length = new FileInfo(FilePath).Length;
            if (length > MaxFileBytes) throw new FormatException($"it is {length} bytes long, far more than progress ever takes");
            var content = PreferencesFormat.Parse(File.ReadAllBytes(FilePath));
            foreach (var (key, value) in content.Ints) ints[key] = value;
            foreach (var (key, value) in content.Strings) strings[key] = value;
            foreach (var note in content.Skipped) Log.Warning($"Preferences file {FilePath}: {note}.");
            if (content.Skipped.Count > 0) keepOriginalBeforeSave = true;
            return;
        }
        catch (FormatException e)
        {
            problem = e.Message;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = Reason(e);
        }

        var aside = SetAside(out var moveFailure);
        if (aside is not null)
        {
            Log.Warning($"Preferences file {FilePath} could not be read ({problem}); moved it to {aside} and started from defaults.");
        }
        else
        {
            unusableFileInPlace = true;
            Log.Warning($"Preferences file {FilePath} could not be read ({problem}) and could not be moved aside ({moveFailure}); started from defaults and left the file untouched.");
        }
    }

    /// <summary>Moves the current file to a name of its own beside it; returns that name, or null with the reason.</summary>
    private string? SetAside(out string? failure)
    {
        failure = null;
        try
        {
            var aside = FreeName(".corrupt-", candidate => File.Move(FilePath, candidate, overwrite: false));
            if (aside != null) return aside;
            failure = "every name for it was taken";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            failure = Reason(e);
        }
        return null;
    }

    /// <summary>Copies the file as it was loaded beside it before a save drops a value it holds; throws when it cannot, so nothing is overwritten.</summary>
    private void KeepRejectedCopy()
    {
        if (File.Exists(FilePath))
        {
            var copy = FreeName(".rejected-", candidate => File.Copy(FilePath, candidate, overwrite: false))
                ?? throw new IOException("a copy of the file with the values it could not use was due, and every name for it was taken");
            RejectedCopyPath = copy;
            Log.Warning($"Preferences file {FilePath} held values the game could not use; the file as it was is kept at {copy}.");
        }
        keepOriginalBeforeSave = false;
    }

    /// <summary>Runs <paramref name="place"/> on the first free name of the file plus <paramref name="tag"/> and a time stamp; null when all are taken.</summary>
    private string? FreeName(string tag, Action<string> place)
    {
        var stem = FilePath + tag + clock().ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
        for (var n = 0; n < 1000; n++)
        {
            var candidate = n == 0 ? stem : $"{stem}-{n}";
            if (File.Exists(candidate) || Directory.Exists(candidate)) continue;
            try
            {
                place(candidate);
                return candidate;
            }
            catch (IOException) when (File.Exists(candidate))
            {
                // Taken between the check and the move; try the next number.
            }
        }
        return null;
    }

    /// <summary>The file a path leads to: a link's final target; a device, FIFO or socket is refused before anything opens it.</summary>
    private static string RealFile(string path)
    {
        var kind = FileSystemFacts.KindOf(path);
        if (kind == FileKind.Link)
        {
            try
            {
                // Writing the target keeps the link; replacing the link with a file would leave the target stale.
                path = File.ResolveLinkTarget(path, returnFinalTarget: true)?.FullName ?? path;
            }
            catch (IOException e)
            {
                throw new PreferencesUnavailableException(PreferencesProblem.NotAFile,
                    $"The progress path {path} is a link that leads nowhere usable ({Reason(e)}); choose a file with --prefs PATH.");
            }
            kind = FileSystemFacts.KindOf(path);
        }
        string? what = kind switch
        {
            FileKind.Device => "a device",
            FileKind.Fifo => "a FIFO",
            FileKind.Socket => "a socket",
            FileKind.Other or FileKind.Link => "not a regular file",
            _ => null,
        };
        if (what != null)
            throw new PreferencesUnavailableException(PreferencesProblem.NotAFile,
                $"The progress path {path} is {what}, not a file the game can keep progress in; choose a file with --prefs PATH.");
        return path;
    }

    /// <summary>Holds the lock file beside the progress file; another game holding it means this one must not run.</summary>
    private void TakeLock()
    {
        var lockPath = FilePath + ".lock";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
            var kind = FileSystemFacts.KindOf(lockPath);
            if (kind is not (FileKind.Missing or FileKind.Regular))
            {
                Log.Warning($"The lock file {lockPath} is not a regular file; progress is not protected against a second running game.");
                return;
            }
            lockStream = new FileStream(lockPath, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (IOException e) when (IsLockHeld(e))
        {
            throw new PreferencesUnavailableException(PreferencesProblem.InUse,
                $"The progress file {FilePath} is in use by another running game; close that one first.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A folder that cannot be written cannot be saved to either; the failed saves will say so.
            Log.Warning($"The lock file {lockPath} could not be made ({Reason(e)}); progress is not protected against a second running game.");
        }
    }

    // EWOULDBLOCK from the lock, or Windows' sharing violation.
    private static bool IsLockHeld(IOException e) => e.HResult is 11 or 35 or unchecked((int)0x80070020);

    private static SaveFailure Classify(Exception e) => e switch
    {
        UnauthorizedAccessException => SaveFailure.NotWritable,
        // errno values as .NET passes them on: ENOSPC, EDQUOT; EROFS, EPERM, EACCES.
        IOException { HResult: 28 or 122 } => SaveFailure.DiskFull,
        IOException { HResult: 30 or 1 or 13 } => SaveFailure.NotWritable,
        IOException when e.Message.Contains("No space left", StringComparison.OrdinalIgnoreCase) => SaveFailure.DiskFull,
        _ => SaveFailure.Other,
    };

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        // A leftover temporary file is harmless: nothing reads it and the next save replaces it.
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    private static string Reason(Exception e) => e.Message.TrimEnd('.');
}
