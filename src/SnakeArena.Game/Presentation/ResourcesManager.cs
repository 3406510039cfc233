using SnakeArena.Engine;

namespace SnakeArena.Game.Presentation;

/// <summary>
/// The catalogue of every template, clip and sprite the game looks up by name, loaded once
/// from the asset folders when the manager is created, so that a look-up during play is one
/// table read and never touches storage. Also keeps the head templates computer snakes are
/// drawn from, and finds a look's body and tail by the snake naming scheme: the head's name
/// with every "head" replaced by "body" or "tail".
/// </summary>
/// <remarks>
/// Other components find the catalogue as the first <see cref="ResourcesManager"/> of the
/// loaded scenes. Names are case-sensitive; the five template folders share one table, so
/// the first template of a name wins and later ones are reported.
/// </remarks>
public sealed class ResourcesManager : Component
{
    private const string HeadWord = "head";

    private static readonly string[] OtherTemplateFolders = ["body", "tail", "prop", "FX"];

    /// <summary>Every template of "head", "body", "tail", "prop" and "FX", by name.</summary>
    internal readonly Dictionary<string, Template> loadedResources = new(StringComparer.Ordinal);

    /// <summary>Every clip of "music", by name.</summary>
    internal readonly Dictionary<string, AudioClip> loadedAudioClips = new(StringComparer.Ordinal);

    /// <summary>Every sprite of "sprites" and its subfolders, by name.</summary>
    internal readonly Dictionary<string, Sprite> loadedSprites = new(StringComparer.Ordinal);

    /// <summary>The head templates, in loading order; loading appends to whatever the scene put here.</summary>
    public List<Template> Heads = new();

    protected override void Awake()
    {
        // A duplicate removes its own entity but is still filled below: a look-up that finds
        // it before it goes at the end of the frame must succeed.
        Host.Singletons.Claim(this, SingletonLifetime.Run);

        var heads = LoadTemplates("head");
        Heads ??= new List<Template>();
        Heads.AddRange(heads);
        foreach (var folder in OtherTemplateFolders) LoadTemplates(folder);

        foreach (var clip in Host.Assets.LoadAllClips("music"))
        {
            if (clip?.Name is not { } name) continue;
            if (!loadedAudioClips.TryAdd(name, clip)) Log.Warning("音频已经存在: " + name);
        }

        foreach (var sprite in Host.Assets.LoadAllSprites("sprites"))
        {
            if (sprite?.Name is not { } name) continue;
            if (!loadedSprites.TryAdd(name, sprite)) Log.Warning("已经有该名字的 Sprite 资源了: " + name);
        }
    }

    /// <summary>A template by name (items and effects); the same look-up as <see cref="GetResource"/>.</summary>
    public Template? GetProp(string resourceName) => GetResource(resourceName);

    /// <summary>A template by name; null, with an error in the log, when none was loaded.</summary>
    public Template? GetResource(string resourceName)
    {
        if (resourceName != null && loadedResources.TryGetValue(resourceName, out var template)) return template;
        Log.Error("资源未找到:" + resourceName);
        return null;
    }

    /// <summary>The body template of the look whose head is <paramref name="headName"/> (a template name, without "(Clone)").</summary>
    public Template? GetSnakeBody(string headName) => GetSegment(headName, "body");

    /// <summary>The tail template of the look whose head is <paramref name="headName"/> (a template name, without "(Clone)").</summary>
    public Template? GetSnakeTail(string headName) => GetSegment(headName, "tail");

    /// <summary>A clip by name; the same look-up as <see cref="GetAudioClip"/>.</summary>
    public AudioClip? GetAudioClips(string clipName)
    {
        if (clipName != null && loadedAudioClips.TryGetValue(clipName, out var clip)) return clip;
        Log.Error("音频未找到:" + clipName);
        return null;
    }

    public AudioClip? GetAudioClip(string clipName) => GetAudioClips(clipName);

    /// <summary>A sprite by name; the same look-up as <see cref="GetSprite"/>.</summary>
    public Sprite? GetSprites(string spriteName)
    {
        if (spriteName != null && loadedSprites.TryGetValue(spriteName, out var sprite)) return sprite;
        Log.Error("Sprite 资源未找到: " + spriteName);
        return null;
    }

    public Sprite? GetSprite(string spriteName) => GetSprites(spriteName);

    private Template? GetSegment(string headName, string part)
    {
        // Without "head" in it the replacement changes nothing, and the look-up would hand the
        // head template back as its own body or tail.
        if (headName == null || !headName.Contains(HeadWord, StringComparison.Ordinal))
        {
            Log.Error($"ResourcesManager: '{headName}' has no \"{HeadWord}\" in its name, so it names no {part} template.");
            return null;
        }
        return GetResource(headName.Replace(HeadWord, part, StringComparison.Ordinal));
    }

    /// <summary>Adds the folder's templates to the table, first of a name kept; returns those added, in listing order.</summary>
    private List<Template> LoadTemplates(string folder)
    {
        var added = new List<Template>();
        foreach (var template in Host.Assets.LoadAllTemplates(folder))
        {
            if (template?.Name is not { } name) continue;
            if (loadedResources.TryAdd(name, template)) added.Add(template);
            else Log.Warning("已经有该名字的资源了: " + name);
        }
        return added;
    }
}
