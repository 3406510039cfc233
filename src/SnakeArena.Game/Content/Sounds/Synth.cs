namespace SnakeArena.Game.Content.Sounds;

/// <summary>
/// A small additive synthesiser writing into a float buffer (full scale ±1). Every note has
/// an attack ramp, an exponential decay and a raised-cosine release that reaches exactly zero
/// at its end, so nothing clicks. With <c>wrap</c> a note running past the buffer's end goes
/// on at its beginning, which makes a loop seamless.
/// </summary>
internal sealed class Synth
{
    public Synth(int sampleRate, double seconds)
    {
        SampleRate = sampleRate;
        Samples = new float[(int)Math.Round(sampleRate * seconds)];
    }

    public int SampleRate { get; }
    public float[] Samples { get; }
    public double Seconds => Samples.Length / (double)SampleRate;

    private uint noiseState = 0x2545F491u;

    /// <summary>The frequency of a MIDI note number (69 is A 440 Hz).</summary>
    public static double Hz(double midi) => 440.0 * Math.Pow(2.0, (midi - 69.0) / 12.0);

    /// <summary>
    /// Adds one note: from <paramref name="start"/> for <paramref name="length"/> seconds, its
    /// pitch gliding exponentially from <paramref name="fromHz"/> to <paramref name="toHz"/> over
    /// <paramref name="glide"/> seconds, loudness <paramref name="gain"/>, reaching full level after
    /// <paramref name="attack"/> seconds and then falling with time constant <paramref name="decay"/>
    /// (0: held). <paramref name="vibrato"/> is a depth in semitones at 5 Hz.
    /// </summary>
    public void Note(double start, double length, double fromHz, double toHz, double glide, Voice voice, double gain,
        double attack = 0.004, double decay = 0, double release = 0.02, bool wrap = false, double vibrato = 0)
    {
        int n = Samples.Length;
        int first = (int)Math.Round(start * SampleRate);
        int count = (int)Math.Round(length * SampleRate);
        double dt = 1.0 / SampleRate;
        double phase = 0;
        double low = 0;
        release = Math.Min(release, length / 2);
        bool steady = !(glide > 0) && vibrato <= 0;
        // Exponential decays run as one multiplication a sample.
        double decayStep = decay > 0 ? Math.Exp(-dt / decay) : 1.0, decayLevel = 1.0;
        double second = 1.0, secondStep = Math.Exp(-dt / 0.08);
        double third = 1.0, thirdStep = Math.Exp(-dt / 0.04);
        double noiseCorner = 1 - Math.Exp(-2 * Math.PI * toHz * dt);
        int index = wrap ? ((first % n) + n) % n : first;
        for (int k = 0; k < count; k++, index++)
        {
            bool inside = true;
            if (wrap)
            {
                if (index >= n) index -= n;
            }
            else
            {
                inside = index >= 0 && index < n;
            }

            double t = k * dt;
            double f = toHz;
            if (!steady)
            {
                if (glide > 0 && t < glide) f = fromHz * Math.Pow(toHz / fromHz, t / glide);
                if (vibrato > 0) f *= Math.Pow(2.0, vibrato * Math.Sin(2 * Math.PI * 5.0 * t) / 12.0);
            }
            phase += f * dt;
            if (phase >= 1) phase -= Math.Floor(phase);

            double env = attack > 0 && t < attack ? 0.5 - 0.5 * Math.Cos(Math.PI * t / attack) : 1.0;
            env *= decayLevel;
            double left = length - t;
            if (left < release) env *= 0.5 - 0.5 * Math.Cos(Math.PI * left / release);

            if (inside)
            {
                double p = 2 * Math.PI * phase;
                double v;
                switch (voice)
                {
                    case Voice.Sine:
                        v = Math.Sin(p);
                        break;
                    case Voice.Warm:
                        v = (Math.Sin(p) + 0.25 * Math.Sin(2 * p) + 0.08 * Math.Sin(3 * p)) / 1.2;
                        break;
                    case Voice.Bell:
                        v = (Math.Sin(p) + 0.45 * Math.Sin(2 * p) * second + 0.22 * Math.Sin(3 * p) * third) / 1.3;
                        break;
                    default:
                        // A one-pole low-pass whose corner is the note's pitch.
                        double a = steady ? noiseCorner : 1 - Math.Exp(-2 * Math.PI * f * dt);
                        low += a * (NextNoise() - low);
                        v = low * 2.5;
                        break;
                }
                Samples[index] += (float)(v * env * gain);
            }
            decayLevel *= decayStep;
            second *= secondStep;
            third *= thirdStep;
        }
    }

    /// <summary>Removes any constant offset, then scales so the loudest sample is <paramref name="peak"/> of full scale.</summary>
    public void Normalise(double peak)
    {
        double mean = 0;
        foreach (var s in Samples) mean += s;
        mean /= Samples.Length;
        double max = 0;
        for (int i = 0; i < Samples.Length; i++)
        {
            Samples[i] -= (float)mean;
            max = Math.Max(max, Math.Abs(Samples[i]));
        }
        if (max <= 0) return;
        float scale = (float)(peak / max);
        for (int i = 0; i < Samples.Length; i++) Samples[i] *= scale;
    }

    private double NextNoise()
    {
        // xorshift: the same noise on every machine and every run.
        noiseState ^= noiseState << 13;
        noiseState ^= noiseState >> 17;
        noiseState ^= noiseState << 5;
        return noiseState / (double)uint.MaxValue * 2 - 1;
    }
}
