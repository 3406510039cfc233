/*
 * Checks that the audio model stays in charge while a backend only mirrors it. The tests drive an
 * AudioSource and the host's volumes, advance time with RunTicks, and compare the calls noted by a
 * RecordingAudioBackend with an exact ordered list. The expected times rest on 60 ticks a second.
 * The last tests swap the backend, make it fail, and run without one being set.
 */
using SnakeArena.Engine;

namespace SnakeArena.Engine.Tests.Audio;

public sealed class AudioBackendMirrorTests : IDisposable
{
    /// <summary>
    /// Must exist before the source: an Entity is given no host and joins the one published on this
    /// thread.
    /// </summary>
    private readonly GameHost host = new(new GameHostOptions { Seed = 1 });
    private readonly RecordingAudioBackend backend = new();
    private readonly AudioClip music = new("Music", null, 0f);
    private readonly AudioClip eat = new("Eat", null, 0.3f);
    private readonly AudioSource source;

    public AudioBackendMirrorTests()
    {
        Log.ToConsole = false;
        host.Audio.SetBackend(backend);
        source = new Entity("MusicManager").AddComponent<AudioSource>();
        source.Clip = music;
        source.Loop = true;
        source.Volume = 0.8f;
    }

    public void Dispose() => host.Dispose();

    [Fact]
    public void Every_change_of_the_model_reaches_the_backend_in_order()
    {
        source.Play();
        source.Pause();
        source.Pause();      // already paused: nothing to tell
        source.UnPause();
        source.Volume = 0.5f;
        // Heard at the source's volume times the scale given here: 0.5 x 0.5 = 0.25.
        source.PlayOneShot(eat, 0.5f);
        source.Stop();
        source.Stop();

        Assert.Equal(new[]
        {
            "Play Music loop=True volume=0.8",
            "Pause",
            "Resume",
            "Volume 0.5",
            "OneShot Eat volume=0.25",
            "Stop",
        }, backend.Calls);
    }

    [Fact]
    public void The_players_music_and_effects_volumes_scale_what_the_backend_hears_and_leave_the_source_as_it_is()
    {
        // The source stays at 0.8, so music is heard at 0.8 x 0.5 = 0.4 and effects at 0.8 x 0.25
        // = 0.2. Setting 2 counts as 1 and gives 0.8.
        host.Audio.MusicVolume = 0.5f;
        host.Audio.EffectsVolume = 0.25f;
        source.Play();
        source.PlayOneShot(eat);
        host.Audio.MusicVolume = 0f;   // heard at once by what plays
        source.PlayOneShot(eat);      // effects keep their own volume
        host.Audio.EffectsVolume = 2f; // kept within 0 to 1
        source.PlayOneShot(eat);

        Assert.Equal(new[]
        {
            "Play Music loop=True volume=0.4",
            "OneShot Eat volume=0.2",
            "Volume 0",
            "OneShot Eat volume=0.2",
            "OneShot Eat volume=0.8",
        }, backend.Calls);
        Assert.Equal(0.8f, source.Volume);
        Assert.Throws<ArgumentOutOfRangeException>(() => host.Audio.MusicVolume = float.NaN);
    }

    [Fact]
    public void Mute_keeps_playing_silently()
    {
        source.Play();
        source.Mute = true;
        source.PlayOneShot(eat);
        // Time runs on while muted: 30 ticks are 0.5 s.
        host.RunTicks(30);

        Assert.True(source.IsPlaying);
        Assert.Equal(0.5f, source.Time, 3);
        Assert.Equal(0f, source.EffectiveVolume);

        source.Play();       // a muted start is silent from the first sample
        source.Mute = false;

        Assert.Equal(new[]
        {
            "Play Music loop=True volume=0.8",
            "Volume 0",
            "OneShot Eat volume=0",
            "Play Music loop=True volume=0",
            "Volume 0.8",
        }, backend.Calls);
    }

    [Fact]
    public void The_end_of_a_clip_is_mirrored_and_the_backend_is_updated_every_tick()
    {
        source.Clip = new AudioClip("Jingle", null, 0.25f);
        source.Loop = false;
        source.Play();
        // The clip of 0.25 s ends after 15 ticks. The backend is still updated on the remaining
        // five.
        host.RunTicks(20);

        Assert.Equal(new[] { "Play Jingle loop=False volume=0.8", "Stop" }, backend.Calls);
        Assert.Equal(20, backend.Updates);
    }

    [Fact]
    public void A_new_backend_takes_over_what_plays_and_the_old_one_is_disposed()
    {
        var paused = new Entity("second").AddComponent<AudioSource>();
        paused.Clip = eat;
        paused.Play();
        paused.Pause();
        source.Play();

        var next = new RecordingAudioBackend();
        host.Audio.SetBackend(next);

        Assert.True(backend.Disposed);
        // The new backend hears the sources in the order they were created, not the order they
        // were played. A paused one is started and then paused, so that it can resume later.
        Assert.Equal(new[] { "Play Music loop=True volume=0.8", "Play Eat loop=False volume=1", "Pause" }, next.Calls);

        // Dispose runs again when the test is torn down, so a host must bear being disposed twice.
        host.Dispose();
        Assert.True(next.Disposed);
    }

    [Fact]
    public void A_failing_backend_is_logged_and_the_model_carries_on()
    {
        backend.FailOnPlay = true;
        using var log = Log.Capture();

        source.Play();
        host.RunTicks(6);

        Assert.True(source.IsPlaying);
        Assert.Equal(0.1f, source.Time, 3);
        // Only the failed Play is counted. The source still advances by 6 ticks, 0.1 s, because
        // its time does not come from the backend.
        Assert.Equal(1, host.Audio.BackendFailures);
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Text.Contains("device lost"));
    }

    [Fact]
    public void The_default_backend_is_silent_and_the_model_works_the_same()
    {
        using var plain = new GameHost(new GameHostOptions { Seed = 2 });
        Assert.IsType<SilentAudioBackend>(plain.Audio.Backend);
        Assert.False(plain.Audio.Backend.IsAvailable);

        var s = new Entity("music").AddComponent<AudioSource>();
        s.Clip = new AudioClip("Jingle", null, 0.25f);
        s.Play();
        // Ten ticks are about 0.17 s, short of the clip's 0.25 s; twenty are about 0.33 s and past
        // its end.
        plain.RunTicks(10);
        Assert.True(s.IsPlaying);
        plain.RunTicks(10);
        Assert.False(s.IsPlaying);
    }
}
