/*
 * Turns the command line into a checked set of options. Parse walks the arguments once, letting
 * each option that needs a value consume the argument after it, and gives up at the first mistake
 * with null and a message. Rules that join several options are tested after the walk, so the order
 * of options does not matter. The setters are private, so callers only read the result. The
 * channel is settled later by ResolveChannel, which weighs the options against the environment
 * handed to it.
 */
using System.Globalization;
using SnakeArena.Desktop.Drawing;

namespace SnakeArena.Desktop.App;

/// <summary>The command line of the game, parsed without surprises: every option is known, every value checked.</summary>
public sealed class DesktopOptions
{
    public const string Usage = """
        Usage: SnakeArena [options]

          --screenshot PATH   run the given number of ticks (--frames, default 120), save a PNG of the window to PATH, exit
          --frames N          number of ticks to run before exiting (with --screenshot or --headless)
          --headless          run without a window (needs --frames)
          --seed N            seed of the random source, for a repeatable run
          --prefs PATH        preferences file (default: the user's configuration folder)
          --channel ID        distribution channel reported by the host (default: "none" where the system
                              language is Chinese, else "overseas"; the channel sets the game's language)
          --lang zh|en        Chinese (channel "none") or English (channel "overseas"); --channel wins
          --age N             age rating reported by the host (default 18)
          --test-mode         the host SDK gives its test-mode answers
          --autoplay          start the match at once and let the built-in pilot steer the player's snake
          --no-culling        draw everything, seen or not (to measure what culling saves)
          --export-audio DIR  write every sound effect and the music as 16-bit WAV files into DIR, exit
          --width N           window width in pixels (default 1280)
          --height N          window height in pixels (default 720)
          --help              show this text
        """;

    private const int MaxChannelLength = 64;

    public string? ScreenshotPath { get; private set; }
    /// <summary>
    /// Null when --frames is absent; Parse refuses Headless without it, so a headless run can rely
    /// on a value.
    /// </summary>
    public int? Frames { get; private set; }
    public bool Headless { get; private set; }
    public int? Seed { get; private set; }
    public string? PrefsPath { get; private set; }
    /// <summary>
    /// The default here is not what the host reports: without --channel, ResolveChannel passes over
    /// this property and decides from Lang or the system language.
    /// </summary>
    public string Channel { get; private set; } = "none";

    /// <summary>True when --channel was given.</summary>
    public bool ChannelGiven { get; private set; }

    /// <summary>"zh" or "en" from --lang; null without it.</summary>
    public string? Lang { get; private set; }
    public int Age { get; private set; } = 18;
    public bool TestMode { get; private set; }
    public bool Autoplay { get; private set; }
    public bool NoCulling { get; private set; }
    public string? ExportAudioDir { get; private set; }
    public int Width { get; private set; } = 1280;
    public int Height { get; private set; } = 720;
    public bool Help { get; private set; }

    /// <summary>Parses the arguments; on a mistake returns null and says what is wrong in <paramref name="error"/>.</summary>
    public static DesktopOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        var o = new DesktopOptions();
        error = null;
        // Holds the options met so far, with -h counted as --help, so "-h --help" is a repeat.
        // Values do not reach this check, because Value moves the index past them: in "--seed -5"
        // only --seed is recorded.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            // A second value would silently win over the first; say so instead of guessing which was meant.
            if (arg.StartsWith('-') && !seen.Add(arg == "-h" ? "--help" : arg)) { error = $"{arg} is given more than once."; return null; }
            // Takes the next argument and advances the loop's own index, so the value is not
            // parsed again as an option. It returns null at the end of the line or before a double
            // dash: "--prefs --headless" reports a missing path instead of using "--headless" as
            // one. A single dash passes, which negative seeds need.
            string? Value()
            {
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal)) return null;
                return args[++i];
            }
            switch (arg)
            {
                case "--help" or "-h":
                    // Parsing goes on, so a mistake later on the line still wins over the help.
                    o.Help = true;
                    break;
                case "--headless":
                    o.Headless = true;
                    break;
                case "--test-mode":
                    o.TestMode = true;
                    break;
                case "--autoplay":
                    o.Autoplay = true;
                    break;
                case "--no-culling":
                    o.NoCulling = true;
                    break;
                case "--screenshot":
                    o.ScreenshotPath = Value();
                    if (string.IsNullOrWhiteSpace(o.ScreenshotPath)) { error = "--screenshot needs a file path."; return null; }
                    // Checked now, not after all the frames have run.
                    if ((ScreenCapture.PathProblem(o.ScreenshotPath) ?? ScreenCapture.WriteProblem(o.ScreenshotPath)) is { } problem) { error = problem; return null; }
                    break;
                case "--export-audio":
                    o.ExportAudioDir = Value();
                    if (string.IsNullOrWhiteSpace(o.ExportAudioDir)) { error = "--export-audio needs a folder to write the sounds into."; return null; }
                    break;
                case "--prefs":
                    o.PrefsPath = Value();
                    if (string.IsNullOrWhiteSpace(o.PrefsPath)) { error = "--prefs needs a file path."; return null; }
                    break;
                case "--channel":
                    var channel = Value();
                    if (string.IsNullOrWhiteSpace(channel)) { error = "--channel needs a channel id, such as none or oppo."; return null; }
                    // The id reaches the log and the shell's choices; a control character has no place in it.
                    if (channel.Any(char.IsControl) || channel.Length > MaxChannelLength) { error = $"--channel needs a channel id of at most {MaxChannelLength} printable characters, such as none or oppo."; return null; }
                    o.Channel = channel;
                    o.ChannelGiven = true;
                    break;
                case "--lang":
                    // A missing value is null and fails the same pattern as a wrong one; case
                    // counts, so "ZH" is refused.
                    var lang = Value();
                    if (lang is not ("zh" or "en")) { error = "--lang needs zh (Chinese) or en (English)."; return null; }
                    o.Lang = lang;
                    break;
                case "--frames":
                    if (!TryInt(Value(), 1, 10_000_000, out var frames)) { error = "--frames needs a whole number of ticks from 1 to 10000000."; return null; }
                    o.Frames = frames;
                    break;
                case "--seed":
                    // The limits are those of int itself, so only text that is no number or
                    // overflows, such as 3000000000, is refused.
                    if (!TryInt(Value(), int.MinValue, int.MaxValue, out var seed)) { error = "--seed needs a whole number."; return null; }
                    o.Seed = seed;
                    break;
                case "--age":
                    if (!TryInt(Value(), 0, 99, out var age)) { error = "--age needs a whole number from 0 to 99."; return null; }
                    o.Age = age;
                    break;
                case "--width":
                    if (!TryInt(Value(), 320, 7680, out var w)) { error = "--width needs a whole number of pixels from 320 to 7680."; return null; }
                    o.Width = w;
                    break;
                case "--height":
                    if (!TryInt(Value(), 240, 4320, out var h)) { error = "--height needs a whole number of pixels from 240 to 4320."; return null; }
                    o.Height = h;
                    break;
                // Stray words end here too: in "--width 800 600" the 600 is reported as an unknown
                // option.
                default:
                    error = $"Unknown option '{arg}'.";
                    return null;
            }
        }
        // Only after the loop is it known which options were given; testing inside it would make
        // "--headless --frames 10" fail before --frames was read.
        if (o.Headless && o.ScreenshotPath != null) { error = "--headless and --screenshot cannot be used together: a screenshot needs the window."; return null; }
        if (o.Headless && o.Frames == null) { error = "--headless needs --frames N: without a window nothing else would end the run."; return null; }
        return o;
    }

    /// <summary>
    /// Only digits with an optional leading sign are accepted, whatever the system's culture: "+5"
    /// passes, while "1,000", "5.0" and " 5" do not. Null text, from a missing value, fails as
    /// well. Both limits are inclusive, and value is filled in even when it lies outside them, so
    /// callers must test the result first.
    /// </summary>
    private static bool TryInt(string? text, int min, int max, out int value) =>
        int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value) && value >= min && value <= max;

    /// <summary>
    /// The channel the desktop host reports: --channel; else "none" for --lang zh and "overseas"
    /// for --lang en; else from the system language (the first of LC_ALL, LC_MESSAGES and LANG
    /// that is set): "none" when it is Chinese, "overseas" otherwise, so a newcomer reads their
    /// own language on the first launch.
    /// </summary>
    private static readonly string[] LocaleVariables = ["LC_ALL", "LC_MESSAGES", "LANG"];

    /// <summary>
    /// Takes the lookup as a function, so the answer depends only on the options and what that
    /// function returns.
    /// </summary>
    public string ResolveChannel(Func<string, string?> environment)
    {
        ArgumentNullException.ThrowIfNull(environment);
        if (ChannelGiven) return Channel;
        // Parse lets only "zh" and "en" through, so anything but "zh" here means English.
        if (Lang != null) return Lang == "zh" ? "none" : "overseas";
        // The array's order is the precedence, and an empty variable counts as unset: LC_ALL=""
        // with LANG="zh_CN.UTF-8" yields the latter, while LC_ALL="en_US.UTF-8" hides a Chinese
        // LANG.
        string? locale = LocaleVariables.Select(environment).FirstOrDefault(v => !string.IsNullOrEmpty(v));
        // The prefix test covers regional forms such as zh_CN and zh_TW; with no variable set,
        // locale is null and the answer is "overseas".
        return locale != null && locale.StartsWith("zh", StringComparison.OrdinalIgnoreCase) ? "none" : "overseas";
    }
}
