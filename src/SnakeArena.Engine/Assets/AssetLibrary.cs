using System.Text;

namespace SnakeArena.Engine;

/// <summary>
/// The game's assets by folder and path: templates and generated pictures and sounds that
/// content code registers, and files of the assets folder on disk.
/// </summary>
/// <remarks>
/// <para>Paths are relative to <see cref="Root"/> and '/'-separated ("prop/Feed1.7",
/// "My/Textrues/18"); '\' is read as '/'. A path with "..", a leading '/' or a drive letter
/// is refused with a logged error and finds nothing. Folder and asset names compare
/// ordinally (case-sensitive) on every machine.</para>
/// <para>Files: clips are the .mp3, .ogg and .wav files directly in a folder ("music"), sprites
/// the .png files in a folder and its subfolders ("sprites"), text assets .txt files ("My/lang"
/// is <c>Root/My/lang.txt</c>). An asset is named after its file without the extension;
/// extensions match in any letter case. Files and folders whose name starts with '.' are skipped.</para>
/// <para>Listing order: files first, ordinally by their path below the listed folder without
/// the extension, then by the extension (so "Eat.mp3" before "Eat.wav"); then registered
/// assets in registration order. A look-up by path returns the first asset in that order,
/// files before registered ones. Sprites registered in a subfolder are listed with the folder,
/// as their files are; templates and clips are listed for their own folder only.</para>
/// <para>A missing asset yields null (or an empty list) and logs nothing: callers report
/// their own look-up failures. A missing <see cref="Root"/> folder is allowed; one warning
/// is logged the first time the disk is consulted.</para>
/// </remarks>
public sealed class AssetLibrary
{
    private static readonly string[] ClipExtensions = [".mp3", ".ogg", ".wav"];
    private static readonly string[] SpriteExtensions = [".png"];
    private static readonly string[] TextExtensions = [".txt"];
    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    private readonly List<(string Folder, Template Item)> templates = new();
    private readonly List<(string Folder, Sprite Item)> sprites = new();
    private readonly List<(string Folder, AudioClip Item)> clips = new();
    private readonly List<(string Folder, TextAsset Item)> texts = new();

    // One object per file, so a picture loaded twice is the same sprite everywhere.
    private readonly Dictionary<string, Sprite> spriteFiles = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AudioClip> clipFiles = new(StringComparer.Ordinal);

    private bool missingRootReported;

    public AssetLibrary(string root)
    {
        if (string.IsNullOrWhiteSpace(root))
            throw new ArgumentException("The assets folder must be named; pass AssetLibrary.DefaultRoot() for the one beside the executable.", nameof(root));
        Root = Path.GetFullPath(root);
    }

    /// <summary>The assets folder, as a full path.</summary>
    public string Root { get; }

    public static string DefaultRoot() => Path.Combine(AppContext.BaseDirectory, "assets");

    // ---- Registration by content code ---------------------------------------------------

    /// <exception cref="ArgumentException">The folder is not a relative path inside the assets folder.</exception>
    public void AddTemplate(string folder, Template template)
    {
        ArgumentNullException.ThrowIfNull(template);
        templates.Add((RegistrationFolder(folder), template));
    }

    /// <exception cref="ArgumentException">The folder is not a relative path inside the assets folder.</exception>
    public void AddSprite(string folder, Sprite sprite)
    {
        ArgumentNullException.ThrowIfNull(sprite);
        sprites.Add((RegistrationFolder(folder), sprite));
    }

    /// <exception cref="ArgumentException">The folder is not a relative path inside the assets folder.</exception>
    public void AddClip(string folder, AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        clips.Add((RegistrationFolder(folder), clip));
    }

    /// <summary>A text asset found by <see cref="LoadText"/> at folder/name when no file is there.</summary>
    /// <exception cref="ArgumentException">The folder is not a relative path inside the assets folder.</exception>
    public void AddText(string folder, TextAsset text)
    {
        ArgumentNullException.ThrowIfNull(text);
        texts.Add((RegistrationFolder(folder), text));
    }

    // ---- Templates ----------------------------------------------------------------------

    /// <summary>The templates registered in the folder, in registration order.</summary>
    public IReadOnlyList<Template> LoadAllTemplates(string folder)
    {
        var f = Checked(folder);
        if (f == null) return [];
        return templates.Where(t => t.Folder == f).Select(t => t.Item).ToArray();
    }

    /// <summary>A template by path ("prop/Feed1.7"); null when none is registered there.</summary>
    public Template? LoadTemplate(string path)
    {
        var p = Checked(path);
        if (p == null) return null;
        var (folder, name) = AssetPath.Split(p);
        return FirstRegistered(templates, folder, name, t => t.Name);
    }

    public Template? LoadTemplate(string folder, string name) => LoadTemplate(Combine(folder, name));

    // ---- Clips --------------------------------------------------------------------------

    /// <summary>The clips of the folder: its sound files, then registered clips.</summary>
    public IReadOnlyList<AudioClip> LoadAllClips(string folder)
    {
        var f = Checked(folder);
        if (f == null) return [];
        var list = ListFiles(f, ClipExtensions, recursive: false).Select(ClipFromFile).ToList();
        list.AddRange(clips.Where(c => c.Folder == f).Select(c => c.Item));
        return list;
    }

    /// <summary>A clip by path without extension ("music/Eat"); null when there is none.</summary>
    public AudioClip? LoadClip(string path)
    {
        var p = Checked(path);
        if (p == null) return null;
        var (folder, name) = AssetPath.Split(p);
        var file = FindListed(folder, name, ClipExtensions);
        return file != null ? ClipFromFile(file) : FirstRegistered(clips, folder, name, c => c.Name);
    }

    // ---- Sprites ------------------------------------------------------------------------

    /// <summary>The sprites of the folder and its subfolders: picture files, then registered sprites.</summary>
    public IReadOnlyList<Sprite> LoadAllSprites(string folder)
    {
        var f = Checked(folder);
        if (f == null) return [];
        var list = ListFiles(f, SpriteExtensions, recursive: true).Select(SpriteFromFile).ToList();
        list.AddRange(sprites.Where(s => AssetPath.IsWithin(s.Folder, f)).Select(s => s.Item));
        return list;
    }

    /// <summary>A sprite by path without extension ("My/Textrues/18"); null when there is none.</summary>
    public Sprite? LoadSprite(string path)
    {
        var p = Checked(path);
        if (p == null) return null;
        var (folder, name) = AssetPath.Split(p);
        var file = FindListed(folder, name, SpriteExtensions);
        return file != null ? SpriteFromFile(file) : FirstRegistered(sprites, folder, name, s => s.Name);
    }

    // ---- Text ---------------------------------------------------------------------------

    /// <summary>
    /// A text asset by path without extension ("My/lang"), read as UTF-8 with or without a
    /// byte-order mark and with its line endings untouched; null when there is none or it
    /// cannot be read (logged).
    /// </summary>
    public TextAsset? LoadText(string path)
    {
        var p = Checked(path);
        if (p == null) return null;
        var (folder, name) = AssetPath.Split(p);
        var file = FindListed(folder, name, TextExtensions);
        if (file == null) return FirstRegistered(texts, folder, name, t => t.Name);
        var text = ReadUtf8(file.FullPath);
        return text == null ? null : new TextAsset(file.Name, text);
    }

    // ---- Plain files --------------------------------------------------------------------

    /// <summary>The full path of a file of the assets folder ("fonts/x.ttf"), or null when it does not exist.</summary>
    public string? FindFile(string path)
    {
        var p = Checked(path);
        if (p == null || !RootPresent()) return null;
        var full = Path.Combine(Root, p);
        return File.Exists(full) ? full : null;
    }

    // ---- Inner workings -----------------------------------------------------------------

    private sealed record ListedFile(string FullPath, string Name, string SortKey, string Extension);

    private string? Checked(string path)
    {
        var normalized = AssetPath.Normalize(path, out var problem);
        if (normalized == null) Log.Error($"Asset path \"{path}\" refused: {problem} (assets folder {Root}).");
        return normalized;
    }

    private static string RegistrationFolder(string folder) =>
        AssetPath.Normalize(folder, out var problem)
        ?? throw new ArgumentException($"Asset folder \"{folder}\" refused: {problem}.", nameof(folder));

    private static string Combine(string folder, string name) => (folder ?? "") + "/" + (name ?? "");

    private static T? FirstRegistered<T>(List<(string Folder, T Item)> list, string folder, string name, Func<T, string> nameOf) where T : class
    {
        foreach (var (f, item) in list)
            if (f == folder && nameOf(item) == name) return item;
        return null;
    }

    private bool RootPresent()
    {
        if (Directory.Exists(Root)) return true;
        if (!missingRootReported)
        {
            missingRootReported = true;
            Log.Warning($"The assets folder {Root} does not exist; no pictures, sounds or text files are read from disk.");
        }
        return false;
    }

    /// <summary>The files of a folder with one of the extensions, in listing order.</summary>
    private List<ListedFile> ListFiles(string folder, string[] extensions, bool recursive)
    {
        var found = new List<ListedFile>();
        if (!RootPresent()) return found;
        var dir = Path.Combine(Root, folder);
        if (!Directory.Exists(dir)) return found;
        // Hidden-ness is decided by name alone: file attributes differ between systems, and the listing must not.
        var options = new EnumerationOptions { RecurseSubdirectories = recursive, IgnoreInaccessible = true, AttributesToSkip = 0 };
        try
        {
            foreach (var full in Directory.EnumerateFiles(dir, "*", options))
            {
                var ext = Path.GetExtension(full);
                var canonical = extensions.FirstOrDefault(e => string.Equals(e, ext, StringComparison.OrdinalIgnoreCase));
                if (canonical == null) continue;
                var relative = Path.GetRelativePath(dir, full).Replace('\\', '/');
                if (relative.StartsWith('.') || relative.Contains("/.", StringComparison.Ordinal)) continue;
                found.Add(new ListedFile(full, Path.GetFileNameWithoutExtension(full), relative[..^ext.Length], ext));
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Cannot list the asset folder {dir}: {ex.Message}");
        }
        found.Sort((a, b) =>
        {
            int byName = string.CompareOrdinal(a.SortKey, b.SortKey);
            return byName != 0 ? byName : string.CompareOrdinal(a.Extension, b.Extension);
        });
        return found;
    }

    /// <summary>The first file of the folder, in listing order, named <paramref name="name"/> with or without its extension.</summary>
    private ListedFile? FindListed(string folder, string name, string[] extensions)
    {
        foreach (var file in ListFiles(folder, extensions, recursive: false))
            if (file.Name == name || Path.GetFileName(file.FullPath) == name) return file;
        return null;
    }

    private AudioClip ClipFromFile(ListedFile file)
    {
        if (clipFiles.TryGetValue(file.FullPath, out var known)) return known;
        float length = 0;
        if (string.Equals(file.Extension, ".wav", StringComparison.OrdinalIgnoreCase))
        {
            try
            {
                using var stream = File.OpenRead(file.FullPath);
                var seconds = WavLength.Read(stream, out var problem);
                if (seconds is float s) length = s;
                else Log.Warning($"Sound {file.FullPath}: length unknown, {problem}.");
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"Sound {file.FullPath}: length unknown, {ex.Message}");
            }
        }
        var clip = new AudioClip(file.Name, file.FullPath, length);
        clipFiles[file.FullPath] = clip;
        return clip;
    }

    private Sprite SpriteFromFile(ListedFile file)
    {
        if (spriteFiles.TryGetValue(file.FullPath, out var known)) return known;
        System.Numerics.Vector2? size = null;
        try
        {
            using var stream = File.OpenRead(file.FullPath);
            size = PngSize.Read(stream, out var problem);
            if (size == null) Log.Warning($"Picture {file.FullPath}: size unknown, {problem}.");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Picture {file.FullPath}: size unknown, {ex.Message}");
        }
        var sprite = new Sprite(file.Name, file.FullPath, size);
        spriteFiles[file.FullPath] = sprite;
        return sprite;
    }

    private static string? ReadUtf8(string fullPath)
    {
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(fullPath);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Cannot read the text file {fullPath}: {ex.Message}");
            return null;
        }
        ReadOnlySpan<byte> body = bytes;
        if (body.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) body = body[3..];
        else if (body.StartsWith((ReadOnlySpan<byte>)[0xFF, 0xFE]) || body.StartsWith((ReadOnlySpan<byte>)[0xFE, 0xFF]))
        {
            Log.Error($"The text file {fullPath} is UTF-16; save it as UTF-8.");
            return null;
        }
        try
        {
            return StrictUtf8.GetString(body);
        }
        catch (DecoderFallbackException)
        {
            Log.Error($"The text file {fullPath} is not valid UTF-8; save it as UTF-8.");
            return null;
        }
    }
}
