/*
 * Checks how the last seconds of a match are recorded and played back. MatchRecorder adds a frame
 * to a MatchRecording ring as the match ticks, and ReplayPlayer shows those frames while the host
 * is paused, then has to leave camera, snakes and countdown as it found them. The tests capture
 * the real snakes with Live, start playback from a panel's button, and match them with what Shown
 * reads from the player. AssertSame pairs the snakes by index, so both sides must list them in the
 * same order. Capacity and allocation are tested on the recorder and the ring directly.
 */
using System.Numerics;
using SnakeArena.Engine;
using SnakeArena.Game.Content;
using SnakeArena.Game.Desktop;
using SnakeArena.Game.Snake;
using SnakeArena.Game.Tests.Match;

namespace SnakeArena.Game.Tests.Desktop;

/// <summary>The last three seconds: recorded in a ring during play, played back at half speed without the match noticing.</summary>
public sealed class ReplayTests
{
    /// <summary>
    /// Equality of the record would compare the Segments arrays by reference, so placements are
    /// compared through AssertSame instead.
    /// </summary>
    private sealed record Placement(Vector3 Head, Quaternion Rotation, Vector3[] Segments);

    private static ReplayPlayer Replay(MatchFlowScene scene) => scene.Host.Find(DesktopContent.ReplayName)!.GetComponent<ReplayPlayer>()!;

    /// <summary>The player's snake, then every computer snake, as the recorder takes them.</summary>
    private static List<Placement> Live(MatchFlowScene scene)
    {
        // The order and the filter must agree with the recorder's: one snake more or fewer shifts
        // the indices, and AssertSame would then compare different snakes.
        var roots = new List<Entity> { scene.Player };
        roots.AddRange(scene.Match.enemysParent!.Children.Where(r => r.ActiveInHierarchy && !r.IsBeingDestroyed));
        return roots.Select(r =>
        {
            // The first child of a snake's root is its head, which carries the SnakeController
            // with the list of body parts. The positions are copied into a new array, so the
            // placement stays as it was while the match moves on.
            var head = r.GetChild(0);
            var parts = head.GetComponent<SnakeController>()!.bodyParts;
            return new Placement(head.Position, head.Rotation, parts.Select(p => p.Position).ToArray());
        }).ToList();
    }

    private static List<Placement> Shown(ReplayPlayer replay) =>
        Enumerable.Range(0, replay.ShownSnakes).Select(i =>
        {
            var (head, rotation, segments) = replay.ShownPlacement(i);
            return new Placement(head, rotation, segments);
        }).ToList();

    private static void AssertSame(List<Placement> expected, List<Placement> actual)
    {
        // Comparing the counts first keeps the indexing below in range and reports a missing snake
        // as such.
        Assert.Equal(expected.Count, actual.Count);
        for (int i = 0; i < expected.Count; i++)
        {
            Assert.True(Vector3.Distance(expected[i].Head, actual[i].Head) < 1e-4f, $"snake {i}: head {expected[i].Head} shown at {actual[i].Head}");
            // The dot product of two unit quaternions is 1 for equal rotations; 0.9999 lets the
            // head differ by about 1.6 degrees.
            Assert.True(Quaternion.Dot(expected[i].Rotation, actual[i].Rotation) > 0.9999f, $"snake {i}: head turned otherwise");
            Assert.Equal(expected[i].Segments.Length, actual[i].Segments.Length);
            for (int k = 0; k < expected[i].Segments.Length; k++)
                Assert.True(Vector3.Distance(expected[i].Segments[k], actual[i].Segments[k]) < 1e-4f, $"snake {i} segment {k}");
        }
    }

    [Fact]
    public void A_replay_runs_from_three_seconds_before_the_player_was_eaten_to_that_moment_and_the_match_never_notices()
    {
        using var scene = new MatchFlowScene(seed: 4);
        scene.PressStart();
        scene.Host.RunTicks(200);
        var oldest = Live(scene);
        // One tick fewer than the ring has frames, so the moment just captured is still in it, as
        // the oldest frame. A single further recorded tick would push it out, so the comparison
        // with frame 0 also shows that nothing is recorded while the offer is open.
        scene.Host.RunTicks(MatchRecorder.Frames - 1);
        var newest = Live(scene);
        scene.EatPlayer();
        scene.Host.RunTicks(30); // the offer is open: nothing more is recorded

        var replay = Replay(scene);
        var recording = scene.Host.Find(DesktopContent.ReplayName)!.GetComponent<MatchRecorder>()!.Recording;
        Assert.Equal(MatchRecorder.Frames, recording.Count);

        // Everything from here to the button press is the state before playback, kept to be
        // compared once it has ended.
        long frame = scene.Host.Time.FrameCount;
        float countdown = scene.Revival.currentTime;
        var camera = scene.Host.FindWithTag("MainCamera")!;
        var cameraAt = camera.Position;
        var head = scene.Match.playerHead!.Position;
        // A computer snake's shape in view (the culling switches off those out of view).
        var skin = scene.Match.enemysParent!.Children.SelectMany(r => r.GetComponentsInChildren<MeshRenderer>()).First(r => r.IsActiveAndEnabled);
        var skinColour = skin.Color;

        scene.Press(scene.Ui.resurrectionPanel!, DesktopContent.ReplayButtonName);
        Assert.True(replay.IsPlaying);
        Assert.Equal(0, replay.ShownFrame);
        AssertSame(oldest, Shown(replay));
        Assert.Equal(Color.Clear, skin.Color); // the live snakes are out of view

        // A blend of 0 means that the last frame is shown exactly, not a mixture of it and its
        // neighbour, so it can be compared with the captured placements.
        Assert.True(scene.Host.RunUntil(() => replay.ShownFrame == recording.Count - 1 && replay.ShownBlend == 0, 2 * MatchRecorder.Frames + 2));
        // Between N frames lie N - 1 steps of two ticks each: 100 frames would take 198 skipped
        // ticks, give or take one.
        Assert.InRange(scene.Host.Pause.SkippedTicks, 2 * (MatchRecorder.Frames - 1) - 1, 2 * (MatchRecorder.Frames - 1) + 1); // half speed
        AssertSame(newest, Shown(replay));

        // The last frame stays up for HoldTicks before playback ends by itself.
        Assert.True(scene.Host.RunUntil(() => !replay.IsPlaying, ReplayPlayer.HoldTicks + 2));
        // An unchanged frame count and countdown show that playback ran wholly on skipped ticks
        // and cost the player none of the time for deciding.
        Assert.Equal(frame, scene.Host.Time.FrameCount);
        Assert.Equal(countdown, scene.Revival.currentTime);
        Assert.Equal(skinColour, skin.Color);
        Assert.Equal(cameraAt, camera.Position);
        Assert.Equal(head, scene.Match.playerHead.Position);
        Assert.True(scene.Ui.resurrectionPanel!.ActiveSelf);
        Assert.False(scene.Host.Pause.IsPaused);
    }

    [Fact]
    public void Esc_ends_a_replay_and_a_replay_from_the_game_over_panel_shows_the_end_of_the_match()
    {
        using var scene = new MatchFlowScene();
        scene.PressStart();
        scene.Host.RunTicks(100);
        scene.Match.GameOver();
        scene.Host.Tick();
        var replay = Replay(scene);
        scene.Press(scene.Ui.gameOverPanel!, DesktopContent.ReplayButtonName);
        Assert.True(replay.IsPlaying);
        scene.Host.RunTicks(20);

        // Esc also pauses a match and closes panels elsewhere, so this one press has to be spent
        // on the replay. The pause and the panel are checked after the release tick, when a second
        // effect would have shown.
        scene.Host.Input.SetKey(Key.Escape, true);
        scene.Host.Tick();
        scene.Host.Input.SetKey(Key.Escape, false);
        scene.Host.Tick();
        Assert.False(replay.IsPlaying);
        Assert.False(scene.Host.Pause.IsPaused);
        Assert.True(scene.Ui.gameOverPanel!.ActiveSelf);
    }

    [Fact]
    public void After_a_restart_the_replay_holds_the_new_match_alone_in_the_frames_the_last_one_used()
    {
        using var scene = new MatchFlowScene();
        scene.PressStart();
        scene.Host.RunTicks(100);
        var first = scene.Host.Find(DesktopContent.ReplayName)!.GetComponent<MatchRecorder>()!.Recording;
        var firstMatch = scene.Match;
        scene.Match.GameOver();
        scene.Host.Tick();
        scene.Press(scene.Ui.gameOverPanel!, "RestartButton");
        // Waits until the static instance holds another match; null during the change and the old
        // match both count as not yet.
        Assert.True(scene.Host.RunUntil(() => Game.Match.GameManager.instance is { } next && next != firstMatch, 60));
        long reloaded = scene.Host.Time.FrameCount;
        scene.PressStart();
        scene.Host.RunTicks(30);

        var recording = scene.Host.Find(DesktopContent.ReplayName)!.GetComponent<MatchRecorder>()!.Recording;
        // The ring is reused across the reload, not allocated again, so it has to be emptied:
        // frames left from the first match would come before the new ones.
        Assert.Same(first, recording);
        // Thirty ticks can add at most 30 frames, while the first match ran for 100, so its
        // leftovers would exceed this bound.
        Assert.InRange(recording.Count, 1, 30);
        Assert.True(recording.TickOf(0) > reloaded, $"the first frame is of tick {recording.TickOf(0)}, the scene was reloaded at {reloaded}");
    }

    [Fact]
    public void Recording_a_frame_allocates_nothing_and_the_ring_keeps_only_the_newest_frames()
    {
        using var scene = new MatchFlowScene();
        scene.PressStart();
        // Twenty ticks beyond the capacity make the ring wrap, so the oldest frames have been
        // overwritten.
        scene.Host.RunTicks(MatchRecorder.Frames + 20);
        var recorder = scene.Host.Find(DesktopContent.ReplayName)!.GetComponent<MatchRecorder>()!;
        var recording = recorder.Recording;
        Assert.Equal(MatchRecorder.Frames, recording.Count);
        Assert.Equal(scene.Host.Time.FrameCount, recording.TickOf(recording.Count - 1));
        // The ticks in the ring have no gap: with 5 frames and a newest tick of 25, the oldest
        // would be 21.
        Assert.Equal(scene.Host.Time.FrameCount - MatchRecorder.Frames + 1, recording.TickOf(0));

        // The runtime's own work (a method moved to its optimised code) may land in one run of
        // calls now and then; a frame that allocated would show in every run.
        long fewest = long.MaxValue;
        for (int run = 0; run < 5 && fewest > 0; run++)
        {
            // The counter covers this thread alone, so work on other threads does not disturb it.
            // The ring is already full, and Record has to reuse its storage.
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 500; i++) recorder.Record();
            fewest = Math.Min(fewest, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.Equal(0, fewest);
    }

    [Fact]
    public void A_full_frame_keeps_what_fits_and_says_so()
    {
        // Room for two frames, of which the test fills one.
        var recording = new MatchRecording(2);
        recording.BeginFrame(1);
        for (int i = 0; i < MatchRecording.MaxSnakes; i++) Assert.True(recording.AddSnake(i, 0, i == 0, 1f, new Vector3(i, 0, 0), Quaternion.Identity));
        Assert.False(recording.AddSnake(99, 0, false, 1f, Vector3.Zero, Quaternion.Identity));
        // Segments go to the snake added last. The snake refused above must not take them, so they
        // belong to number MaxSnakes - 1 and snake 0 keeps none.
        for (int k = 0; k < MatchRecording.MaxSegments; k++) Assert.True(recording.AddSegment(new Vector3(0, 0, k)));
        Assert.False(recording.AddSegment(Vector3.One));
        recording.EndFrame();

        var last = recording.Snake(0, MatchRecording.MaxSnakes - 1);
        Assert.Equal(MatchRecording.MaxSegments, last.SegmentCount);
        // The index counts within the given snake: segment 5 was stored with z = 5.
        Assert.Equal(new Vector3(0, 0, 5), recording.Segment(0, last, 5));
        Assert.Equal(0, recording.Snake(0, 0).SegmentCount);
        // Frame 1 was never recorded, so it is out of range although the ring has room for it: the
        // limit is the number of frames held, not the capacity.
        Assert.Throws<ArgumentOutOfRangeException>(() => recording.Snake(1, 0));
    }
}
