/*
 * Builds a running game host over a temporary assets folder, so that a localization test can
 * choose the string table, the stored language and the channel. The constructor starts the log
 * capture, writes the table, stores the language and only then starts an empty scene. Tests add
 * labels or pictures through the helpers and tick the host before reading them. Disposing the
 * scene ends the host and removes the folder.
 */
using SnakeArena.Engine;
using SnakeArena.Game.Presentation;

namespace SnakeArena.Game.Tests.Presentation;

/// <summary>A host whose assets folder holds only the given string table (none when null), on an empty scene.</summary>
public sealed class LocalizationScene : IDisposable
{
    private readonly string root;

    public LocalizationScene(string? table, string? storedLang = null, string channel = "none")
    {
        Engine.Log.ToConsole = false;
        Log = Engine.Log.Capture();
        root = Directory.CreateTempSubdirectory("snake-lang-").FullName;
        if (table != null)
        {
            Directory.CreateDirectory(Path.Combine(root, "My"));
            File.WriteAllText(Path.Combine(root, "My", "lang.txt"), table);
        }
        Sdk = new RecordingHostSdk { Channel = channel };
        Host = new GameHost(new GameHostOptions { Seed = 1, AssetsRoot = root, HostSdk = Sdk });
        // Stored before the scene starts and before a test reaches Manager, so the first use finds
        // it; with null the preference stays unset, as on a fresh install.
        if (storedLang != null) Host.Prefs.SetString("lang", storedLang);
        Host.Scenes.Register("Empty", _ => { });
        Host.Start("Empty");
    }

    public GameHost Host { get; }
    public RecordingHostSdk Sdk { get; }
    public LogCapture Log { get; }

    public LocalizationManager Manager => LocalizationManager.GetInstance;

    public Text Label(string key)
    {
        var e = new Entity("Label " + key);
        var text = e.AddComponent<Text>();
        text.Content = "unset";
        e.AddComponent<LocalizationText>().key = key;
        return text;
    }

    public (Image Image, LocalizationImage Swap) Picture(Sprite own, Sprite zh, Sprite en)
    {
        var e = new Entity("Picture");
        var image = e.AddComponent<Image>();
        image.Sprite = own;
        var swap = e.AddComponent<LocalizationImage>();
        swap.zh = zh;
        swap.en = en;
        return (image, swap);
    }

    public void Dispose()
    {
        Host.Dispose();
        Log.Dispose();
        Directory.Delete(root, recursive: true);
    }
}
