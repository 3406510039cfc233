/*
 * Checks how the desktop settles on a language and then shows its texts in it. Command line
 * options are parsed first and resolved to a channel together with the locale variables, which the
 * test supplies from a dictionary in place of the real environment. A last test sets the game's
 * language preference and passes Chinese texts of the host and the game through the overlay's
 * translation.
 */
using SnakeArena.Desktop.App;
using SnakeArena.Desktop.Host;
using SnakeArena.Engine;
using SnakeArena.Game.Match;
using SnakeArena.Game.Presentation;
using SnakeArena.Game.Progression;
using SnakeArena.Game.Shell;

namespace SnakeArena.Desktop.Tests;

/// <summary>The desktop's language: chosen by channel, language option or system locale, and the host's own texts in it.</summary>
public sealed class LanguageTests
{
    [Theory]
    [InlineData("", null, null, "zh_CN.UTF-8", "none")]
    [InlineData("", null, null, "en_GB.UTF-8", "overseas")]
    [InlineData("", null, null, null, "overseas")]
    [InlineData("", "zh_TW.UTF-8", null, "en_US.UTF-8", "none")] // LC_ALL comes first
    [InlineData("", null, "en_US.UTF-8", "zh_CN.UTF-8", "overseas")] // then LC_MESSAGES
    [InlineData("--lang zh", null, null, "en_US.UTF-8", "none")]
    [InlineData("--lang en", null, null, "zh_CN.UTF-8", "overseas")]
    [InlineData("--lang en --channel oppo", null, null, "zh_CN.UTF-8", "oppo")]
    [InlineData("--channel none", null, null, "en_US.UTF-8", "none")]
    public void The_channel_comes_from_the_option_then_the_language_option_then_the_locale(string args, string? lcAll, string? lcMessages, string? lang, string channel)
    {
        // Dropping empty entries turns "" into no arguments at all, rather than one empty
        // argument.
        var o = DesktopOptions.Parse(args.Split(' ', StringSplitOptions.RemoveEmptyEntries), out var error)!;
        Assert.Null(error);
        var env = new Dictionary<string, string?> { ["LC_ALL"] = lcAll, ["LC_MESSAGES"] = lcMessages, ["LANG"] = lang };
        // A variable missing from the dictionary reads as null, the same as one that is listed but
        // not set.
        Assert.Equal(channel, o.ResolveChannel(k => env.GetValueOrDefault(k)));
    }

    [Fact]
    public void A_wrong_language_is_refused_with_a_message()
    {
        Assert.Null(DesktopOptions.Parse(["--lang", "fr"], out var error));
        Assert.Equal("--lang needs zh (Chinese) or en (English).", error);
    }

    [Theory]
    [InlineData("en")]
    [InlineData("zh")]
    public void The_host_shows_its_texts_and_the_games_toasts_in_the_games_language(string lang)
    {
        Log.ToConsole = false;
        using var host = new GameHost(new GameHostOptions { Seed = 1 });
        host.Prefs.SetString("lang", lang);
        // Checked first, because without the table a text could not be translated and the
        // comparisons below would mislead.
        Assert.False(LocalizationManager.GetInstance.TableMissing);
        // The order matters: the last two checks pick out entry 7, the age text, and entry 8, the
        // countdown.
        string[] chinese =
        [
            DesktopHostSdk.OkLabel, DesktopHostSdk.CloseLabel, DesktopHostSdk.VideoTitle, DesktopHostSdk.MoreGamesTip,
            DesktopHostSdk.PrivacyTitle, DesktopHostSdk.PrivacyText, DesktopHostSdk.AgeTitle, DesktopHostSdk.AgeText(12),
            new DesktopHostSdk().VideoCountdownText, ButtonMgr.SupportTitle,
            // The game's own toasts.
            GameManager.RevivalTip, ShowReward.OneKeyTip, ShowReward.TwoKeysTip, InitialLevelManager.ShortOfCoinsTip,
            InitialLevelManager.RewardCollectedTip, "获得500金币奖励！",
        ];
        var shown = chinese.Select(OverlayRenderer.Tr).ToArray();
        if (lang == "zh")
        {
            // Chinese is the source language, so each text must come back unchanged.
            Assert.Equal(chinese, shown);
            return;
        }
        // Every one has an English line: nothing Chinese is left.
        Assert.All(shown, s => Assert.DoesNotMatch(@"\p{IsCJKUnifiedIdeographs}", s));
        // These two texts hold a number, so they also show that 12 and 0 are carried over into the
        // English line. No video was opened, hence 0 s.
        Assert.Equal("This game is suitable for players aged 12 and over.", shown[7]);
        Assert.Equal("Reward in 0 s", shown[8]);
    }
}
