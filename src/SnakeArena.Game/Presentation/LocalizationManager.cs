using SnakeArena.Engine;
using SnakeArena.Game.Progression;
using SnakeArena.Game.Shell;

namespace SnakeArena.Game.Presentation;

/// <summary>
/// The interface's two languages: the string table of the text asset "My/lang" (one line per
/// key, <c>key=中文=English</c>) and the current language. Created on first use and kept for
/// the run (scoped to the running host); the table is read once.
/// </summary>
/// <remarks>
/// <para>Any language other than "zh" reads the English column. In both texts "@@" stands
/// for a line break; <see cref="Show"/> replaces it.</para>
/// <para>A malformed table loses as little as it can: a line with fewer than three fields
/// is skipped with a warning naming its line; a repeated key keeps its first text, with a
/// warning; a carriage return ending a line (a file saved with CRLF) is removed; an empty
/// last line (a file ending in a line feed) is no line at all. A key the table lacks shows
/// as the key itself, logged once, so the gap is seen; a missing table is one error and
/// every label shows its key.</para>
/// </remarks>
public sealed class LocalizationManager
{
    public const string chinese = "zh";
    public const string english = "en";

    /// <summary>The asset path of the string table.</summary>
    public const string TablePath = "My/lang";

    private readonly GameHost host;
    private readonly HashSet<string> reportedMissing = new(StringComparer.Ordinal);

    // Chinese text → key, so the desktop host can translate the Chinese toasts it is handed.
    private readonly Dictionary<string, string> keyOfChinese = new(StringComparer.Ordinal);
    private readonly List<(string Before, string After, string English)> templates = new();

    /// <summary>Key → Chinese text.</summary>
    public readonly Dictionary<string, string> dic1 = new(StringComparer.Ordinal);

    /// <summary>Key → English text.</summary>
    public readonly Dictionary<string, string> dic2 = new(StringComparer.Ordinal);

    private LocalizationManager(GameHost host)
    {
        this.host = host;
        var asset = host.Assets.LoadText(TablePath);
        if (asset == null)
        {
            TableMissing = true;
            Log.Error($"The string table \"{TablePath}\" was not found in the assets folder {host.Assets.Root}; every label shows its key.");
        }
        else
        {
            Load(asset.Text);
        }

        if (!host.Prefs.HasKey(PlayerPrefsKeys.Lang))
            host.Prefs.SetString(PlayerPrefsKeys.Lang, HostAnswers.LanguageChannel(host) == "overseas" ? english : chinese);
        setLang(host.Prefs.GetString(PlayerPrefsKeys.Lang, chinese));
    }

    /// <summary>The one manager of the running host, created on first use.</summary>
    public static LocalizationManager GetInstance
    {
        get
        {
            var host = GameHost.RequireCurrent();
            // Looked up first, and made elsewhere: a closure over the host here would be allocated at every read.
            return host.TryGetService<LocalizationManager>() ?? Create(host);
        }
    }

    private static LocalizationManager Create(GameHost host) => host.GetService(() => new LocalizationManager(host));

    /// <summary>The manager of the running host if one was created, else null; creates nothing.</summary>
    public static LocalizationManager? Existing => GameHost.Current?.TryGetService<LocalizationManager>();

    /// <summary>The current language; "zh" until <see cref="setLang"/> runs.</summary>
    public string language { get; private set; } = chinese;

    /// <summary>True when the table could not be read.</summary>
    public bool TableMissing { get; }

    /// <summary>True when the current language reads the Chinese column.</summary>
    public bool IsChinese => language == chinese;

    public void setLang(string lan)
    {
        language = lan ?? "";
        host.Prefs.SetString(PlayerPrefsKeys.Lang, language);
    }

    /// <summary>The key's text in the current language, "@@" not yet replaced; null when the table lacks the key.</summary>
    public string? GetValue(string key)
    {
        var table = language == chinese ? dic1 : dic2;
        return key != null && table.TryGetValue(key, out var text) ? text : null;
    }

    /// <summary>
    /// What a label bound to the key shows: its text with "@@" as line breaks, or the key
    /// itself when the table lacks it (logged once per key).
    /// </summary>
    public string Show(string key)
    {
        var text = GetValue(key);
        if (text == null)
        {
            key ??= "";
            if (!TableMissing && reportedMissing.Add(key))
                Log.Warning($"The string table has no key \"{key}\"; the label shows the key.");
            return key;
        }
        return text.Replace("@@", "\n", StringComparison.Ordinal);
    }

    /// <summary>
    /// A fixed Chinese text of the game (a toast, a dialog) in the current language: the
    /// table's text of the line whose Chinese column is <paramref name="chineseText"/>; the
    /// text itself when the language is Chinese or the table does not know it.
    /// </summary>
    /// <remarks>A line whose Chinese holds "{0}" translates a text with anything in its place ("{0} 秒后获得奖励" gives "Reward in 3 s" for "3 秒后获得奖励").</remarks>
    public string Translate(string chineseText)
    {
        if (chineseText == null) return "";
        if (language == chinese || !TryMatch(chineseText, out var english, out var filled)) return chineseText;
        if (filled is (int start, int length)) english = english.Replace("{0}", chineseText.Substring(start, length), StringComparison.Ordinal);
        return english.Replace("@@", "\n", StringComparison.Ordinal);
    }

    /// <summary>
    /// The table's English for a Chinese text: the line whose Chinese is the text, or else the first
    /// line whose Chinese holds "{0}" and matches the text around it, with where in the text the part
    /// in the place of "{0}" lies (null for a whole line).
    /// </summary>
    private bool TryMatch(ReadOnlySpan<char> chineseText, out string english, out (int Start, int Length)? filled)
    {
        filled = null;
        if (keyOfChinese.GetAlternateLookup<ReadOnlySpan<char>>().TryGetValue(chineseText, out _, out var key))
        {
            english = dic2[key];
            return true;
        }
        foreach (var (before, after, template) in templates)
        {
            if (chineseText.Length >= before.Length + after.Length
                && chineseText.StartsWith(before, StringComparison.Ordinal) && chineseText.EndsWith(after, StringComparison.Ordinal))
            {
                english = template;
                filled = (before.Length, chineseText.Length - before.Length - after.Length);
                return true;
            }
        }
        english = "";
        return false;
    }

    /// <summary>
    /// <see cref="Translate"/> without a string: false when the text shows as it is (the language is
    /// Chinese, or the table does not know it); otherwise true, with the text shown in the first
    /// <paramref name="length"/> characters of <paramref name="into"/>, which grows when it must.
    /// </summary>
    public bool TranslateInto(ReadOnlySpan<char> chineseText, ref char[] into, out int length)
    {
        length = 0;
        if (language == chinese || !TryMatch(chineseText, out var english, out var filled)) return false;
        length = filled is (int start, int count) ? Fill(english, chineseText.Slice(start, count), true, ref into) : Fill(english, default, false, ref into);
        return true;
    }

    // As english.Replace("{0}", filled) (when fill), then .Replace("@@", "\n") on the whole, into the characters.
    private static int Fill(string english, ReadOnlySpan<char> filled, bool fill, ref char[] into)
    {
        int slots = 0;
        if (fill)
            for (int i = english.IndexOf("{0}", StringComparison.Ordinal); i >= 0; i = english.IndexOf("{0}", i + 3, StringComparison.Ordinal)) slots++;
        int room = english.Length + slots * filled.Length;
        if (into.Length < room) into = new char[Math.Max(room + 8, 2 * into.Length)];
        int n = 0;
        for (int i = 0; i < english.Length;)
        {
            if (fill && english.AsSpan(i).StartsWith("{0}", StringComparison.Ordinal))
            {
                filled.CopyTo(into.AsSpan(n));
                n += filled.Length;
                i += 3;
            }
            else into[n++] = english[i++];
        }
        int w = 0;
        for (int r = 0; r < n;)
        {
            if (into[r] == '@' && r + 1 < n && into[r + 1] == '@')
            {
                into[w++] = '\n';
                r += 2;
            }
            else into[w++] = into[r++];
        }
        return w;
    }

    /// <summary>Every key of the table, in file order.</summary>
    public IEnumerable<string> Keys => dic1.Keys;

    private void Load(string text)
    {
        var lines = text.Split('\n');
        var firstLineOf = new Dictionary<string, int>(StringComparer.Ordinal);
        for (int i = 0; i < lines.Length; i++)
        {
            var line = lines[i];
            if (line.EndsWith('\r')) line = line[..^1];
            if (i == lines.Length - 1 && line.Length == 0) break;
            int number = i + 1;
            var fields = line.Split('=');
            if (fields.Length < 3)
            {
                Log.Warning($"String table \"{TablePath}\", line {number}: needs key=中文=English (three fields split by '='); the line is skipped.");
                continue;
            }
            var key = fields[0];
            if (firstLineOf.TryGetValue(key, out var first))
            {
                Log.Warning($"String table \"{TablePath}\", line {number}: the key \"{key}\" is already on line {first}; the first is kept.");
                continue;
            }
            firstLineOf[key] = number;
            dic1[key] = fields[1];
            dic2[key] = fields[2];
            keyOfChinese.TryAdd(fields[1].Replace("@@", "\n", StringComparison.Ordinal), key);
            keyOfChinese.TryAdd(fields[1], key);
            var shownChinese = fields[1].Replace("@@", "\n", StringComparison.Ordinal);
            int slot = shownChinese.IndexOf("{0}", StringComparison.Ordinal);
            if (slot >= 0) templates.Add((shownChinese[..slot], shownChinese[(slot + 3)..], fields[2]));
        }
    }
}
