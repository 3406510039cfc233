/*
 * Checks the size cue that snakes carry beside their level label, on a match scene built anew in
 * each test. A test sets snake levels directly, runs one host tick so that the cue is worked out
 * again, and then reads the marker, the colours or the standing. The gap between the two levels
 * decides the result, so levels are set relative to the player's and no start level is assumed.
 */
using SnakeArena.Engine;
using SnakeArena.Game.Content;
using SnakeArena.Game.Desktop;
using SnakeArena.Game.Snake;
using SnakeArena.Game.Tests.Match;

namespace SnakeArena.Game.Tests.Desktop;

/// <summary>The size cue beside the computer snakes' level labels follows the player's level as it changes.</summary>
public sealed class SizeCueTests
{
    /// <summary>
    /// The first value is the computer snake's level minus the player's. The rows at 0.01 on both
    /// sides of zero show that there is no tolerance: a gap that small already leaves the white
    /// Same marker.
    /// </summary>
    public static TheoryData<float, string, string> Standings => new()
    {
        { 3f, SizeCue.Up, "#FF6B6B" },
        { 0.01f, SizeCue.Up, "#FF6B6B" }, // a fraction larger still eats: the fight compares levels as they are
        { 0f, SizeCue.Same, "#FFFFFF" },
        { -0.01f, SizeCue.Down, "#7CF29A" },
        { -7f, SizeCue.Down, "#7CF29A" },
    };

    [Theory]
    [MemberData(nameof(Standings))]
    public void A_computer_snakes_label_is_tinted_and_marked_by_its_size_against_the_player(float above, string marker, string tint)
    {
        using var scene = new MatchFlowScene();
        var bot = scene.Match.enemysParent!.GetChild(0).GetChild(0);
        bot.GetComponent<SnakeStateManager>()!.currentSnakeLevel = scene.PlayerState.currentSnakeLevel + above;
        scene.Host.Tick();

        var cue = bot.FindChild(DesktopContent.SizeCueName)!;
        var label = bot.FindChild(CameraAndLabelsContent.LabelName)!.GetComponent<TextLabel3D>()!;
        Assert.Equal(marker, cue.GetComponent<TextLabel3D>()!.Text);
        Assert.Equal(Color.FromHex(tint), label.Color);
        Assert.Equal(Color.FromHex(tint), cue.GetComponent<TextLabel3D>()!.Color);
        Assert.StartsWith("LV ", label.Text); // the label's own text is untouched
    }

    [Fact]
    public void The_cue_turns_as_the_player_grows_past_a_snake_and_the_players_own_label_has_none()
    {
        using var scene = new MatchFlowScene();
        var bot = scene.Match.enemysParent!.GetChild(0).GetChild(0);
        var botState = bot.GetComponent<SnakeStateManager>()!;
        var cue = bot.FindChild(DesktopContent.SizeCueName)!.GetComponent<SizeCue>()!;
        botState.currentSnakeLevel = scene.PlayerState.currentSnakeLevel + 2;
        scene.Host.Tick();
        Assert.Equal(SizeStanding.Larger, cue.Standing);

        // With the player at level L the computer snake stood at L + 2. The player now goes to L +
        // 3, so the same cue object has to turn from Larger to Smaller.
        scene.PlayerState.currentSnakeLevel = botState.currentSnakeLevel + 1;
        scene.Host.Tick();
        Assert.Equal(SizeStanding.Smaller, cue.Standing);

        // The player's head has the cue entity too, so "no cue" means standing None and an empty
        // text, not a missing entity.
        var own = scene.Match.playerHead!.FindChild(DesktopContent.SizeCueName)!;
        Assert.Equal(SizeStanding.None, own.GetComponent<SizeCue>()!.Standing);
        Assert.Equal("", own.GetComponent<TextLabel3D>()!.Text);
    }
}
