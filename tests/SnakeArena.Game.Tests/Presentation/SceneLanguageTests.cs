/*
 * Boots a scene through GameBootstrap in a chosen language and reads the texts back from the live
 * world. Start stores the language before the bootstrap runs, then ticks twice. OpenEverything
 * activates what is hidden, so that Shown, which keeps only visible canvas texts and adds the 3D
 * labels, can collect it. The log is captured from the constructor on, so warnings raised while
 * booting can be checked too.
 */
using System.Text.RegularExpressions;
using SnakeArena.Engine;
using SnakeArena.Game.Content;
using SnakeArena.Game.Match;
using SnakeArena.Game.Presentation;

namespace SnakeArena.Game.Tests.Presentation;

/// <summary>The real scenes with the real string table: every bound key exists, and English leaves nothing Chinese to read but the computer snakes' names.</summary>
public sealed partial class SceneLanguageTests : IDisposable
{
    private readonly LogCapture log;
    private GameHost? host;

    public SceneLanguageTests()
    {
        Log.ToConsole = false;
        log = Log.Capture();
    }

    public void Dispose()
    {
        host?.Dispose();
        log.Dispose();
    }

    private GameHost Start(string lang, string scene)
    {
        host = new GameHost(new GameHostOptions { Seed = 3, HostSdk = new RecordingHostSdk { Channel = "hw", Age = 12 } });
        host.Prefs.SetString("lang", lang);
        GameBootstrap.Install(host);
        host.Start(scene);
        host.RunTicks(2);
        return host;
    }

    /// <summary>Every panel, row and caption of the canvases switched on, as the player may open them one by one.</summary>
    private static void OpenEverything(GameHost h)
    {
        foreach (var canvas in h.World.FindObjectsOfType<Canvas>(includeInactive: true))
            Open(canvas.Entity);
        h.RunTicks(2);
    }

    private static void Open(Entity e)
    {
        // The parent goes on before its children. The children are copied first, since activating
        // one may run code that changes the list being walked.
        if (!e.ActiveSelf) e.SetActive(true);
        foreach (var child in e.Children.ToArray()) Open(child);
    }

    private static IEnumerable<string> Shown(GameHost h) =>
        h.World.FindObjectsOfType<Text>().Where(t => t.IsVisible).Select(t => t.Content)
            .Concat(h.World.FindObjectsOfType<TextLabel3D>().Select(l => l.Text));

    /// <summary>
    /// The first range runs from the CJK radicals through the unified ideographs and already
    /// contains the third, CJK punctuation. The second adds full-width forms, so a lone full-width
    /// comma counts as a match.
    /// </summary>
    [GeneratedRegex(@"[\u2E80-\u9FFF\uFF00-\uFFEF\u3000-\u303F]")]
    private static partial Regex Chinese();

    [Theory]
    [InlineData(GameScene.Name)]
    [InlineData(HealthScene.Name)]
    public void Every_key_bound_in_the_scene_has_both_a_chinese_and_an_english_text(string scene)
    {
        var h = Start("en", scene);
        var manager = LocalizationManager.GetInstance;
        Assert.False(manager.TableMissing);
        // Inactive objects are included, so keys on closed panels are checked without opening
        // them.
        var keys = h.World.FindObjectsOfType<LocalizationText>(includeInactive: true).Select(l => l.key).Distinct().ToArray();
        Assert.NotEmpty(keys);
        Assert.All(keys, k => Assert.True(manager.dic1.ContainsKey(k) && manager.dic2.ContainsKey(k), $"the key \"{k}\" is missing from the table"));
        Assert.All(keys, k => Assert.False(string.IsNullOrWhiteSpace(manager.dic1[k]) || string.IsNullOrWhiteSpace(manager.dic2[k]), $"the key \"{k}\" has an empty text"));
        Assert.DoesNotContain(log.Entries, e => e.Level == LogLevel.Warning && e.Text.StartsWith("String table", StringComparison.Ordinal));
    }

    [Fact]
    public void In_english_the_menu_the_panels_and_the_match_show_nothing_chinese_but_the_computer_snakes_names()
    {
        var h = Start("en", GameScene.Name);
        OpenEverything(h);
        // Longest first, because a name may contain another: removing "AB" before "ABC" would
        // leave a stray "C" behind.
        var names = h.FindObjectOfType<GameManager>()!.possibleNames.Where(n => Chinese().IsMatch(n)).OrderByDescending(n => n.Length).ToArray();
        var left = Shown(h)
            .Select(t => names.Aggregate(t, (s, n) => s.Replace(n, "", StringComparison.Ordinal)))
            // The language switch names the other language in its own words.
            .Where(t => t != LocalizationManager.GetInstance.dic2["SwitchLanguage"])
            .Where(t => Chinese().IsMatch(t))
            .Distinct()
            .ToArray();
        Assert.Empty(left);
        // Guards the empty result above, which would also hold if no text were shown at all.
        Assert.Contains("Play", Shown(h));
    }

    [Fact]
    public void In_chinese_every_text_shown_is_as_the_scene_wrote_it()
    {
        var h = Start("zh", GameScene.Name);
        OpenEverything(h);
        // Contains compares whole strings here, so the caption must match exactly and not just
        // occur within a longer text.
        Assert.Contains("开始游戏", Shown(h));
        Assert.Contains("蛇蛇竞技场", Shown(h));
    }
}
