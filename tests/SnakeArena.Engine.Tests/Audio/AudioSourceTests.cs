/*
 * Checks how an AudioSource moves between stopped, playing and paused, and how its playback
 * position follows the host's ticks. Each test gets its own GameHost and one source, which the
 * constructor sets up with a looping clip of unknown length, so no clip end gets in the way unless
 * a test swaps the clip. Tests call the source directly or through Run, which turns a short script
 * into calls, then tick the host and read the state back. Dispose takes the host down after each
 * test.
 */
using SnakeArena.Engine;

namespace SnakeArena.Engine.Tests.Audio;

public sealed class AudioSourceTests : IDisposable
{
    /// <summary>
    /// Seconds of playback per host tick. Expected positions are counted in ticks and multiplied by
    /// this, so 3 ticks make 0.05 s.
    /// </summary>
    private const float Tick = 1f / 60f;

    /// <summary>
    /// Field initializers run before the constructor body, so the host already exists when the
    /// entity is created there.
    /// </summary>
    private readonly GameHost host = new(new GameHostOptions { Seed = 1 });
    /// <summary>
    /// A length of 0 counts as unknown: such a clip has no end to stop at, even with looping off.
    /// </summary>
    private readonly AudioClip music = new("Music", null, 0f);
    private readonly AudioClip eat = new("Eat", null, 0.3f);
    private readonly AudioSource source;

    public AudioSourceTests()
    {
        Log.ToConsole = false;
        source = new Entity("MusicManager").AddComponent<AudioSource>();
        source.Clip = music;
        source.Loop = true;
    }

    public void Dispose() => host.Dispose();

    /// <summary>Runs a script of operations; "t" is one tick.</summary>
    private void Run(string script)
    {
        // Dropping empty entries lets the empty script run no step, so that case sees the source
        // just as the constructor left it.
        foreach (var step in script.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            switch (step)
            {
                case "play": source.Play(); break;
                case "pause": source.Pause(); break;
                case "unpause": source.UnPause(); break;
                case "stop": source.Stop(); break;
                case "mute": source.Mute = true; break;
                case "t": host.Tick(); break;
                // A mistyped step fails the test; passed over, it could let a case succeed without
                // doing what it says.
                default: throw new ArgumentException($"unknown step '{step}'");
            }
        }
    }

    /// <summary>
    /// Only ticks spent playing count towards the last number: "play t t pause t unpause t" has
    /// four ticks, one of them paused, so 3. Pause keeps the position, stop sends it back to 0.
    /// </summary>
    [Theory]
    [InlineData("", false, false, 0)]
    [InlineData("play t t t", true, false, 3)]
    [InlineData("play t t pause t t", false, true, 2)]
    [InlineData("play t t pause t unpause t", true, false, 3)]
    [InlineData("play t t stop t", false, false, 0)]
    [InlineData("play t t pause stop t", false, false, 0)]
    [InlineData("play t t play t", true, false, 1)]          // playing again starts over
    [InlineData("pause t unpause t", false, false, 0)]        // nothing to pause or resume
    [InlineData("play t unpause t", true, false, 2)]          // resuming a playing source changes nothing
    [InlineData("play t t mute t", true, false, 3)]           // muted, it plays on
    public void Play_pause_and_stop_move_the_source_between_its_states(string script, bool playing, bool paused, int ticksIn)
    {
        Run(script);

        Assert.Equal(playing, source.IsPlaying);
        Assert.Equal(paused, source.IsPaused);
        Assert.Equal(ticksIn * Tick, source.Time, 4);
    }

    [Fact]
    public void A_one_shot_is_counted_and_leaves_the_clip_and_its_playback_alone()
    {
        Run("play t t");

        source.PlayOneShot(eat);
        source.PlayOneShot(eat, 0.5f);
        host.Tick();

        Assert.Equal(2, source.OneShotCount);
        Assert.Same(eat, source.LastOneShot);
        Assert.Same(music, source.Clip);
        Assert.True(source.IsPlaying);
        // Two ticks before the one-shots and one after them: the main clip's position runs on
        // undisturbed.
        Assert.Equal(3 * Tick, source.Time, 4);
    }

    [Fact]
    public void A_clip_that_does_not_loop_stops_at_its_end()
    {
        var jingle = new AudioClip("Jingle", null, 0.5f);
        source.Clip = jingle;
        source.Loop = false;
        source.Play();

        // Half a second is 30 ticks. The checks at 28 and 32 stay two ticks clear of the end on
        // either side, so float rounding cannot decide the result.
        host.RunTicks(28);
        Assert.True(source.IsPlaying);
        host.RunTicks(4);

        Assert.False(source.IsPlaying);
        Assert.False(source.IsPaused);
        Assert.Equal(0f, source.Time);
    }

    [Fact]
    public void A_looping_clip_wraps_round_and_a_clip_of_unknown_length_plays_until_stopped()
    {
        source.Clip = new AudioClip("Loop", null, 0.5f);
        source.Play();
        host.RunTicks(45); // three quarters of a second

        Assert.True(source.IsPlaying);
        // 45 ticks are 0.75 s, and one full length of 0.5 s taken off leaves 0.25 s.
        Assert.Equal(0.25f, source.Time, 3);

        source.Clip = music; // length unknown
        source.Loop = false;
        source.Play();
        host.RunTicks(600);
        Assert.True(source.IsPlaying);
    }

    [Fact]
    public void Playback_runs_on_real_time_while_the_game_is_frozen()
    {
        source.Play();
        // With game time stopped, 60 ticks must still move the position by a full second.
        host.Time.TimeScale = 0f;
        host.RunTicks(60);

        Assert.Equal(1f, source.Time, 3);
    }

    [Fact]
    public void Changing_the_clip_stops_what_was_playing()
    {
        source.Play();
        host.Tick();

        source.Clip = eat;

        Assert.False(source.IsPlaying);
        Assert.Equal(0f, source.Time);
    }

    [Fact]
    public void Nothing_plays_without_a_clip_or_on_an_inactive_entity_and_the_log_says_why()
    {
        using var log = Log.Capture();
        source.Clip = null;
        source.Play();
        Assert.False(source.IsPlaying);

        source.Clip = music;
        source.Entity.SetActive(false);
        source.Play();
        source.PlayOneShot(eat);

        Assert.False(source.IsPlaying);
        Assert.Equal(0, source.OneShotCount);
        // One warning for each refused call: Play without a clip, then Play and PlayOneShot on the
        // inactive entity.
        Assert.Equal(3, log.Entries.Count(e => e.Level == LogLevel.Warning));
    }

    [Fact]
    public void Deactivating_stops_the_source_and_activating_plays_it_when_it_plays_on_awake()
    {
        source.Play();
        host.Tick();
        source.Entity.SetActive(false);
        Assert.False(source.IsPlaying);
        Assert.DoesNotContain(source, host.Audio.Sources);

        source.Entity.SetActive(true);
        // PlayOnAwake is not set yet, so activation does not resume what deactivation stopped.
        Assert.False(source.IsPlaying);

        source.PlayOnAwake = true;
        source.Entity.SetActive(false);
        source.Entity.SetActive(true);
        Assert.True(source.IsPlaying);
        Assert.Contains(source, host.Audio.Sources);
    }

    [Fact]
    public void Volumes_are_kept_within_0_and_1()
    {
        source.Volume = 1.5f;
        Assert.Equal(1f, source.Volume);
        source.Volume = -2f;
        Assert.Equal(0f, source.Volume);
        source.Volume = 0.4f;
        Assert.Throws<ArgumentOutOfRangeException>(() => source.Volume = float.NaN);
        // Volume clamps numbers outside the range but refuses NaN, while PlayOneShot refuses a
        // negative value outright. Neither refusal may leave a trace, hence the checks on the
        // earlier 0.4 and on the count.
        Assert.Throws<ArgumentOutOfRangeException>(() => source.PlayOneShot(eat, -1f));
        Assert.Equal(0.4f, source.Volume);
        Assert.Equal(0, source.OneShotCount);
    }
}
