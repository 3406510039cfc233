using SnakeArena.Engine;

namespace SnakeArena.Game.Content.Sounds;

/// <summary>
/// Every sound of the game, made by code: five short effect clips and a calm background loop,
/// as wave files in memory. They are made once per process (the data never changes) and
/// registered in the folder "music" of each host's assets.
/// </summary>
/// <remarks>
/// The effect clips are at most 0.6 s long and peak at the same −9 dBFS; the music peaks
/// lower (−14 dBFS) so that an effect is heard over it. Every clip starts and ends at
/// silence. The music is 12 bars of a four-chord progression at 80 beats a minute (36 s),
/// rendered with its last notes ringing on into its first bars, so its seam cannot be heard.
/// </remarks>
public static class GameSounds
{
    public const string Folder = "music";
    public const string Eat = "Eat";
    public const string EatSnake = "EatSnake";
    public const string Prop = "Prop";
    public const string LevelUp = "LevelUp";
    public const string Wall = "Wall";
    public const string Music = "BackgroundMusic";

    public const int SampleRate = 44100;

    /// <summary>The music's rate: its soft voices lie below 3 kHz, and half the rate halves the time it takes to make.</summary>
    public const int MusicSampleRate = 22050;
    public const double ClipPeak = 0.3548; // −9 dBFS
    public const double MusicPeak = 0.2;   // −14 dBFS

    private static readonly Lazy<IReadOnlyList<(string Name, byte[] Wave, float Seconds)>> Made = new(MakeAll);

    /// <summary>Every sound as (name, wave file, seconds): the five clips, then the music.</summary>
    public static IReadOnlyList<(string Name, byte[] Wave, float Seconds)> All => Made.Value;

    /// <summary>Adds every sound to the folder "music", each unless the folder holds its name already. Call before the resource catalogue is created.</summary>
    public static void Register(AssetLibrary assets)
    {
        ArgumentNullException.ThrowIfNull(assets);
        foreach (var (name, wave, seconds) in All)
            if (assets.LoadClip(Folder + "/" + name) == null) assets.AddClip(Folder, AudioClip.FromWave(name, wave, seconds));
    }

    private static List<(string, byte[], float)> MakeAll()
    {
        var list = new List<(string, byte[], float)>();
        void Add(string name, Synth s, double peak)
        {
            s.Normalise(peak);
            list.Add((name, WaveFile.Encode(s.Samples, s.SampleRate), (float)s.Seconds));
        }
        Add(Eat, MakeEat(), ClipPeak);
        Add(EatSnake, MakeEatSnake(), ClipPeak);
        Add(Prop, MakeProp(), ClipPeak);
        Add(LevelUp, MakeLevelUp(), ClipPeak);
        Add(Wall, MakeWall(), ClipPeak);
        Add(Music, MakeMusic(), MusicPeak);
        return list;
    }

    /// <summary>A quick rising "blip", a mouthful.</summary>
    private static Synth MakeEat()
    {
        var s = new Synth(SampleRate, 0.14);
        s.Note(0, 0.14, 520, 1040, 0.05, Voice.Warm, 1.0, attack: 0.003, decay: 0.045, release: 0.03);
        return s;
    }

    /// <summary>A crunchy thump and two bright notes: a snake swallowed.</summary>
    private static Synth MakeEatSnake()
    {
        var s = new Synth(SampleRate, 0.44);
        s.Note(0, 0.2, 170, 70, 0.12, Voice.Sine, 1.0, attack: 0.003, decay: 0.07, release: 0.05);
        s.Note(0, 0.08, 900, 900, 0, Voice.Noise, 0.35, attack: 0.002, decay: 0.02, release: 0.03);
        s.Note(0.07, 0.2, Synth.Hz(79), Synth.Hz(79), 0, Voice.Bell, 0.45, attack: 0.004, decay: 0.08, release: 0.06);
        s.Note(0.16, 0.28, Synth.Hz(86), Synth.Hz(86), 0, Voice.Bell, 0.45, attack: 0.004, decay: 0.1, release: 0.1);
        return s;
    }

    /// <summary>A sparkling run up a major chord: a power-up taken.</summary>
    private static Synth MakeProp()
    {
        var s = new Synth(SampleRate, 0.46);
        double[] notes = [76, 80, 83, 88];
        for (int i = 0; i < notes.Length; i++)
            s.Note(0.055 * i, 0.46 - 0.055 * i, Synth.Hz(notes[i]), Synth.Hz(notes[i]), 0, Voice.Bell, 0.5,
                attack: 0.003, decay: 0.09, release: 0.08, vibrato: 0.08);
        return s;
    }

    /// <summary>A bell arpeggio that climbs an octave and rings: a new segment.</summary>
    private static Synth MakeLevelUp()
    {
        var s = new Synth(SampleRate, 0.58);
        double[] notes = [72, 76, 79, 84];
        for (int i = 0; i < notes.Length; i++)
        {
            double at = 0.075 * i;
            s.Note(at, 0.58 - at, Synth.Hz(notes[i]), Synth.Hz(notes[i]), 0, Voice.Bell, i == 3 ? 0.6 : 0.45,
                attack: 0.004, decay: i == 3 ? 0.16 : 0.1, release: 0.1);
        }
        return s;
    }

    /// <summary>A dull falling "bonk" with a little knock: a wall hit or a bounce.</summary>
    private static Synth MakeWall()
    {
        var s = new Synth(SampleRate, 0.2);
        s.Note(0, 0.2, 260, 115, 0.09, Voice.Sine, 1.0, attack: 0.002, decay: 0.055, release: 0.05);
        s.Note(0, 0.06, 500, 500, 0, Voice.Noise, 0.45, attack: 0.001, decay: 0.015, release: 0.02);
        return s;
    }

    // ---- The music ------------------------------------------------------------------------

    private const double Beat = 0.75;          // 80 beats a minute
    private const double Bar = 4 * Beat;

    /// <summary>The chords, one a bar: bass note, then four pad notes (MIDI).</summary>
    private static readonly int[][] Chords =
    [
        [36, 60, 64, 67, 71], // C major seventh
        [33, 57, 60, 64, 67], // A minor seventh
        [29, 53, 57, 60, 64], // F major seventh
        [31, 55, 59, 62, 64], // G with an added sixth
    ];

    /// <summary>Arpeggio patterns over the pad notes, one per pass through the chords.</summary>
    private static readonly int[][] Arpeggios =
    [
        [0, 1, 2, 3, 2, 1, 2, 3],
        [0, 2, 1, 3, 0, 2, 1, 3],
        [3, 2, 1, 0, 1, 2, 3, 2],
    ];

    /// <summary>Melody phrases (beat in bar, MIDI note, beats held), four bars each; the first pass has none.</summary>
    private static readonly (double At, int Note, double Beats)[][][] Melodies =
    [
        [],
        [
            [(0, 76, 1.5), (1.5, 74, 0.5), (2, 72, 2)],
            [(0, 69, 1), (1, 72, 1), (2, 76, 2)],
            [(0, 72, 1.5), (1.5, 69, 0.5), (2, 67, 2)],
            [(0, 67, 1), (1, 69, 1), (2, 71, 1), (3, 74, 1)],
        ],
        [
            [(0, 79, 1), (1, 76, 1), (2, 74, 1), (3, 72, 1)],
            [(0, 72, 2), (2, 76, 2)],
            [(0, 77, 1), (1, 76, 1), (2, 72, 2)],
            [(0, 74, 3), (3, 71, 1)],
        ],
    ];

    private static Synth MakeMusic()
    {
        int passes = Arpeggios.Length;
        var s = new Synth(MusicSampleRate, passes * Chords.Length * Bar);
        for (int pass = 0; pass < passes; pass++)
        {
            for (int c = 0; c < Chords.Length; c++)
            {
                var chord = Chords[c];
                double bar = (pass * Chords.Length + c) * Bar;

                // Bass on beats one and three.
                for (int b = 0; b < 4; b += 2)
                    s.Note(bar + b * Beat, 1.6, Synth.Hz(chord[0]), Synth.Hz(chord[0]), 0, Voice.Warm, 0.32,
                        attack: 0.02, decay: 0.7, release: 0.3, wrap: true);

                // A soft pad, two slightly detuned voices per note, overlapping into the next bar.
                for (int i = 1; i < chord.Length; i++)
                {
                    double f = Synth.Hz(chord[i]);
                    s.Note(bar, Bar + 0.9, f * 0.9985, f * 0.9985, 0, Voice.Sine, 0.06, attack: 0.9, release: 0.9, wrap: true);
                    s.Note(bar, Bar + 0.9, f * 1.0015, f * 1.0015, 0, Voice.Sine, 0.06, attack: 0.9, release: 0.9, wrap: true);
                }

                // Plucked eighths an octave up.
                var pattern = Arpeggios[pass];
                for (int e = 0; e < pattern.Length; e++)
                {
                    double f = Synth.Hz(chord[1 + pattern[e]] + 12);
                    s.Note(bar + e * Beat / 2, 0.9, f, f, 0, Voice.Bell, 0.11, attack: 0.004, decay: 0.28, release: 0.2, wrap: true);
                }

                // The melody from the second pass on.
                if (Melodies[pass].Length == 0) continue;
                foreach (var (at, note, beats) in Melodies[pass][c])
                {
                    double f = Synth.Hz(note);
                    s.Note(bar + at * Beat, beats * Beat + 0.4, f, f, 0, Voice.Warm, 0.2,
                        attack: 0.03, decay: 1.2, release: 0.35, wrap: true, vibrato: 0.06);
                }
            }
        }
        return s;
    }
}
