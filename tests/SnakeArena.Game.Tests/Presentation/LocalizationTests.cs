/*
 * Checks how the string table, the stored language and the channel decide what labels, pictures
 * and translated texts show. Each test builds its own LocalizationScene, adds components, runs
 * ticks so that they write their content, and compares the result. Some tests ask the manager
 * directly instead, without a tick. The captured log shows how faults in the table are reported,
 * and how often.
 */
using SnakeArena.Engine;
using SnakeArena.Game.Presentation;

namespace SnakeArena.Game.Tests.Presentation;

public sealed class LocalizationTests
{
    /// <summary>
    /// Each line reads key=Chinese=English. The first has a fourth field that must not leak into
    /// "Play", "@@" stands for a line break and {0} for a part filled in from the text being
    /// translated. There is no newline at the end, so a test that appends a line has to add one
    /// first.
    /// </summary>
    private const string Table = "Start=开始游戏=Play=ignored\nTwo=第一行@@第二行=First line@@second line\nTitle=蛇蛇竞技场=Snake Arena\nAge=适合{0}岁以上=For ages {0} and up";

    [Theory]
    [InlineData("zh", "开始游戏", "蛇蛇竞技场")]
    [InlineData("en", "Play", "Snake Arena")]
    [InlineData("fr", "Play", "Snake Arena")]
    public void A_label_shows_its_key_in_the_stored_language_and_never_a_fourth_field(string lang, string start, string title)
    {
        using var scene = new LocalizationScene(Table, storedLang: lang);
        var a = scene.Label("Start");
        var b = scene.Label("Title");
        scene.Host.RunTicks(1);
        Assert.Equal((start, title), (a.Content, b.Content));
        // For "fr" the texts come from the English column, yet the language itself stays "fr" and
        // is not rewritten to "en".
        Assert.Equal(lang, scene.Manager.language);
    }

    [Theory]
    [InlineData("zh", "第一行\n第二行")]
    [InlineData("en", "First line\nsecond line")]
    public void Two_at_signs_are_a_line_break(string lang, string shown)
    {
        using var scene = new LocalizationScene(Table, storedLang: lang);
        var label = scene.Label("Two");
        scene.Host.RunTicks(1);
        Assert.Equal(shown, label.Content);
        Assert.Equal(2, label.GetLines(_ => 0).Count);
    }

    [Fact]
    public void Switching_the_language_changes_labels_and_pictures_on_the_next_frame_and_overrides_other_writers()
    {
        using var scene = new LocalizationScene(Table, storedLang: "zh");
        var label = scene.Label("Start");
        Sprite own = new("own"), zh = new("zh"), en = new("en");
        var (image, _) = scene.Picture(own, zh, en);
        scene.Host.RunTicks(1);
        Assert.Equal(("开始游戏", zh), (label.Content, image.Sprite));

        scene.Manager.setLang("en");
        // Written after the switch and before the tick, so "Play" below shows that the component
        // writes over the content, not merely that the language changed.
        label.Content = "written by someone else";
        scene.Host.RunTicks(1);
        Assert.Equal(("Play", en), (label.Content, image.Sprite));
        Assert.Equal("en", scene.Host.Prefs.GetString("lang"));
    }

    [Fact]
    public void A_language_other_than_zh_or_en_reads_english_and_leaves_the_pictures_alone()
    {
        using var scene = new LocalizationScene(Table, storedLang: "de");
        Sprite own = new("own"), zh = new("zh"), en = new("en");
        var (image, swap) = scene.Picture(own, zh, en);
        scene.Host.RunTicks(2);
        Assert.Same(own, image.Sprite);
        // The component takes note of "de" even though it has no picture for it and leaves the
        // image's own sprite; the later switch to "zh" must still be noticed.
        Assert.Equal("de", swap.key);

        scene.Manager.setLang("zh");
        scene.Host.RunTicks(1);
        Assert.Same(zh, image.Sprite);
    }

    /// <summary>
    /// With nothing stored, "overseas" gives "en" and the other two channels give "zh". In the last
    /// case the stored "zh" wins over the channel.
    /// </summary>
    [Theory]
    [InlineData("overseas", null, "en")]
    [InlineData("oppo", null, "zh")]
    [InlineData("none", null, "zh")]
    [InlineData("overseas", "zh", "zh")]
    public void The_first_use_stores_a_language_from_the_channel_only_on_a_fresh_install(string channel, string? stored, string expected)
    {
        using var scene = new LocalizationScene(Table, storedLang: stored, channel: channel);
        // This read is the first use that picks and stores the language, so it has to come before
        // the preference is checked.
        Assert.Equal(expected, scene.Manager.language);
        Assert.Equal(expected, scene.Host.Prefs.GetString("lang"));
    }

    [Fact]
    public void A_malformed_table_keeps_every_good_line_and_names_each_bad_one()
    {
        const string table = "A=甲=Alpha\r\nshort=only two\r\n\r\nA=乙=Again\r\nB=丙=Beta\r\n";
        using var scene = new LocalizationScene(table, storedLang: "en");
        var a = scene.Label("A");
        var b = scene.Label("B");
        scene.Host.RunTicks(1);

        // The carriage returns of a file saved with CRLF do not reach the labels.
        Assert.Equal(("Alpha", "Beta"), (a.Content, b.Content));
        var warnings = scene.Log.Entries.Where(e => e.Level == LogLevel.Warning).Select(e => e.Text).ToArray();
        Assert.Equal(3, warnings.Length);
        Assert.Contains("line 2:", warnings[0]);
        Assert.Contains("line 3:", warnings[1]);
        Assert.Contains("line 4: the key \"A\" is already on line 1", warnings[2]);
    }

    [Fact]
    public void A_missing_key_shows_the_key_itself_and_is_logged_once()
    {
        using var scene = new LocalizationScene(Table, storedLang: "en");
        var first = scene.Label("Nowhere");
        var second = scene.Label("Nowhere");
        scene.Host.RunTicks(5);
        Assert.Equal(("Nowhere", "Nowhere"), (first.Content, second.Content));
        Assert.Null(scene.Manager.GetValue("Nowhere"));
        // Two labels with the same missing key, five ticks and a direct lookup together leave a
        // single entry.
        Assert.Single(scene.Log.Entries, e => e.Text.Contains("\"Nowhere\"", StringComparison.Ordinal));
    }

    [Fact]
    public void A_missing_table_is_one_error_and_every_label_shows_its_key()
    {
        using var scene = new LocalizationScene(table: null, storedLang: "en");
        var a = scene.Label("Start");
        var b = scene.Label("Title");
        scene.Host.RunTicks(3);
        Assert.Equal(("Start", "Title"), (a.Content, b.Content));
        Assert.Single(scene.Log.Entries, e => e.Level == LogLevel.Error);
        // The one error stands for the whole table; the labels' keys must not each add a warning
        // on top of it.
        Assert.DoesNotContain(scene.Log.Entries, e => e.Level == LogLevel.Warning && e.Text.Contains("no key", StringComparison.Ordinal));
    }

    /// <summary>
    /// The text is looked up by its Chinese column, with line breaks matching in either form.
    /// "适合12岁以上" fits "适合{0}岁以上" with {0} = 12, giving "For ages 12 and up"; an empty filling
    /// leaves two spaces. A text that fits no line comes back unchanged.
    /// </summary>
    [Theory]
    [InlineData("en", "开始游戏", "Play")]
    [InlineData("en", "第一行@@第二行", "First line\nsecond line")]
    [InlineData("en", "未知的话", "未知的话")]
    [InlineData("en", "适合12岁以上", "For ages 12 and up")]
    [InlineData("en", "第一行\n第二行", "First line\nsecond line")]
    [InlineData("en", "适合1@@2岁以上", "For ages 1\n2 and up")] // the line breaks are made after the filling
    [InlineData("en", "适合岁以上", "For ages  and up")]
    [InlineData("zh", "开始游戏", "开始游戏")]
    public void A_fixed_chinese_text_is_translated_by_its_table_line(string lang, string chinese, string shown)
    {
        using var scene = new LocalizationScene(Table, storedLang: lang);
        Assert.Equal(shown, scene.Manager.Translate(chinese));
        // The same into characters, from a room too small for it.
        var into = new char[2];
        // A false result means the caller keeps its own text. The array goes by ref because a
        // larger one may replace it: "Play" needs four characters and the room is two. Only the
        // first length characters count.
        Assert.Equal(shown, scene.Manager.TranslateInto(chinese, ref into, out int length) ? new string(into, 0, length) : chinese);
    }

    [Fact]
    public void A_3d_label_written_as_characters_shows_each_new_text_translated_and_follows_a_language_switch()
    {
        using var scene = new LocalizationScene(Table + "\nPlayerLabel=LV {0}@@玩家=LV {0}@@You", storedLang: "en");
        var e = new Entity("Label");
        var label = e.AddComponent<TextLabel3D>();
        e.AddComponent<TranslatedLabel>();
        label.SetText("LV 9\n玩家");
        scene.Host.RunTicks(1);
        Assert.Equal("LV 9\nYou", label.Text);

        label.SetText("LV 10\n玩家"); // rewritten by its writer: translated afresh
        scene.Host.RunTicks(1);
        Assert.Equal("LV 10\nYou", label.Text);
        // A tick with no new write in between: the text already translated must stay as it is.
        scene.Host.RunTicks(1);
        Assert.Equal("LV 10\nYou", label.Text);

        scene.Manager.setLang("zh");
        scene.Host.RunTicks(1);
        // The label held the English text, so the Chinese can only come back if the source last
        // written, "LV 10\n玩家", was kept beside it.
        Assert.Equal("LV 10\n玩家", label.Text);
        label.Text = "未知的话";
        scene.Manager.setLang("en");
        scene.Host.RunTicks(1);
        Assert.Equal("未知的话", label.Text);
    }
}
