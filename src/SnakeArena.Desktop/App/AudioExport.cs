using System.Globalization;
using SnakeArena.Game.Content.Sounds;

namespace SnakeArena.Desktop.App;

/// <summary><c>--export-audio DIR</c>: every sound of the game as a 16-bit mono WAV file, so it can be heard and measured.</summary>
public static class AudioExport
{
    /// <summary>Writes the files and one line per file; 0 when all were written, 1 (with the reason) when the folder cannot be written.</summary>
    public static int Run(string folder, TextWriter output, TextWriter errors)
    {
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(errors);
        try
        {
            Directory.CreateDirectory(folder);
            foreach (var (name, wave, seconds) in GameSounds.All)
            {
                string path = Path.Combine(folder, name + ".wav");
                File.WriteAllBytes(path, wave);
                var samples = WaveFile.Decode(wave, out _);
                float peak = samples.Length == 0 ? 0f : samples.Max(MathF.Abs);
                output.WriteLine(string.Format(CultureInfo.InvariantCulture, "{0}  {1:0.000} s  peak {2:0.0} dBFS", path, seconds, 20 * MathF.Log10(peak)));
            }
            return 0;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            errors.WriteLine($"The sounds could not be written to '{folder}': {ex.Message}");
            return 1;
        }
    }
}
