/*
 * Exports the game's sounds through the command-line option's folder and compares each file byte
 * for byte with the wave held in memory, then checks that a failed export returns 1 with a message
 * on the error writer.
 */
using SnakeArena.Desktop.App;
using SnakeArena.Game.Content.Sounds;

namespace SnakeArena.Desktop.Tests;

public sealed class AudioExportTests : IDisposable
{
    /// <summary>
    /// The folder is only named here, not created: one test leaves that to the export, the other
    /// puts a file in its place.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "snake-arena-sounds-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public void Every_sound_is_written_as_a_wave_file_that_reads_back_as_the_game_plays_it()
    {
        var o = DesktopOptions.Parse(["--export-audio", folder], out _)!;
        var output = new StringWriter();

        int code = AudioExport.Run(o.ExportAudioDir!, output, new StringWriter());

        Assert.Equal(0, code);
        foreach (var (name, wave, _) in GameSounds.All)
        {
            var file = File.ReadAllBytes(Path.Combine(folder, name + ".wav"));
            Assert.Equal(wave, file);
            Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(file, 0, 4));
            Assert.Contains(name + ".wav", output.ToString());
        }
    }

    [Fact]
    public void A_folder_that_cannot_be_made_is_reported_in_one_line()
    {
        File.WriteAllText(folder, "a file, not a folder");
        var errors = new StringWriter();

        int code = AudioExport.Run(Path.Combine(folder, "sub"), new StringWriter(), errors);

        Assert.Equal(1, code);
        Assert.StartsWith("The sounds could not be written to", errors.ToString());
        // Dispose looks only for a directory, so the file standing at this path has to be deleted
        // here.
        File.Delete(folder);
    }
}
