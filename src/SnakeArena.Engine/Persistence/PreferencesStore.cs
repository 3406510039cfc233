using System.Globalization;

namespace SnakeArena.Engine;

/// <summary>
/// The platform's persistent map from string keys to 32-bit integers or strings, kept in a
/// JSON file. Writes change memory only and mark the store dirty; <see cref="Save"/> puts them
/// on disk and the host calls <see cref="Flush"/> at a normal exit. Nothing here throws for a
/// bad file or a failed write: the game keeps running on what it has and the log says why.
/// </summary>
public sealed class PreferencesStore
{
    private const string FolderName = "snake-arena";
    private const string FileName = "prefs.json";

    private readonly SortedDictionary<string, int> ints = new(StringComparer.Ordinal);
    private readonly SortedDictionary<string, string> strings = new(StringComparer.Ordinal);
    private readonly Func<DateTime> clock;

    // Set when an unusable file could not be moved aside: saving over it would destroy the
    // player's only copy, so every save first tries the move again.
    private bool unusableFileInPlace;

    public PreferencesStore(string filePath) : this(filePath, static () => TimeProvider.System.GetLocalNow().DateTime) { }

    /// <param name="clock">Gives the time stamp in the name of a set-aside file.</param>
    internal PreferencesStore(string filePath, Func<DateTime> clock)
    {
        ArgumentNullException.ThrowIfNull(filePath);
        if (string.IsNullOrWhiteSpace(filePath))
            throw new ArgumentException("The preferences file path is empty.", nameof(filePath));
        FilePath = Path.GetFullPath(filePath);
        this.clock = clock;
        Load();
    }

    private PreferencesStore()
    {
        FilePath = "";
        clock = static () => TimeProvider.System.GetLocalNow().DateTime;
    }

    /// <summary>A store with no file behind it, for headless runs and tests: saving only marks it clean.</summary>
    public static PreferencesStore InMemory() => new();

    /// <summary>The file this store reads and writes, as a full path; empty for an <see cref="InMemory"/> store.</summary>
    public string FilePath { get; }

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
    public static string DefaultPath() =>
        DefaultPath(Environment.GetEnvironmentVariable, Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));

    internal static string DefaultPath(Func<string, string?> environment, string home)
    {
        // The base-directory convention says a relative XDG_CONFIG_HOME is invalid and must be ignored.
        var configHome = environment("XDG_CONFIG_HOME");
        if (string.IsNullOrEmpty(configHome) || !Path.IsPathRooted(configHome))
            configHome = Path.Combine(home, ".config");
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
            return;
        }

        var tempPath = FilePath + ".tmp";
        var tempCreated = false;
        try
        {
            if (unusableFileInPlace)
            {
                if (SetAside(out var reason) is null)
                    throw new IOException($"the unreadable file there could not be moved aside ({reason}), and saving would overwrite it");
                unusableFileInPlace = false;
            }

            Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
            var bytes = PreferencesFormat.Write(ints, strings);
            using (var stream = new FileStream(tempPath, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                tempCreated = true;
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            BeforeRename?.Invoke();
            File.Move(tempPath, FilePath, overwrite: true);
            tempCreated = false;
            IsDirty = false;
        }
        catch (Exception e)
        {
            // A failed save must never end the game; the player keeps playing on the values in memory.
            if (tempCreated) TryDelete(tempPath);
            Log.Warning($"Preferences could not be saved to {FilePath} ({Reason(e)}); the values are kept in memory and will be saved at the next attempt.");
        }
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
            var content = PreferencesFormat.Parse(File.ReadAllBytes(FilePath));
            foreach (var (key, value) in content.Ints) ints[key] = value;
            foreach (var (key, value) in content.Strings) strings[key] = value;
            foreach (var note in content.Skipped) Log.Warning($"Preferences file {FilePath}: {note}.");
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
        var stem = FilePath + ".corrupt-" + clock().ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
        try
        {
            for (var n = 0; n < 1000; n++)
            {
                var candidate = n == 0 ? stem : $"{stem}-{n}";
                if (File.Exists(candidate) || Directory.Exists(candidate)) continue;
                try
                {
                    File.Move(FilePath, candidate, overwrite: false);
                    return candidate;
                }
                catch (IOException) when (File.Exists(candidate))
                {
                    // Taken between the check and the move; try the next number.
                }
            }
            failure = "every name for it was taken";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            failure = Reason(e);
        }
        return null;
    }

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        // A leftover temporary file is harmless: nothing reads it and the next save replaces it.
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    private static string Reason(Exception e) => e.Message.TrimEnd('.');
}
