using Raylib_cs;

namespace SnakeArena.Desktop.Drawing;

/// <summary>Screenshots of the window, written where the caller says.</summary>
public static class ScreenCapture
{
    /// <summary>
    /// Writes the frame drawn so far as a PNG at <paramref name="path"/> (absolute or
    /// relative to the working directory; missing folders are created). Call it after
    /// drawing and before EndDrawing: the back buffer is read, and after the swap its
    /// content is undefined. raylib's own TakeScreenshot only writes beside the working
    /// directory, hence this.
    /// </summary>
    /// <exception cref="ArgumentException">The path is empty, is a folder or does not end in .png.</exception>
    /// <exception cref="IOException">The file or its folder could not be written.</exception>
    public static void TakeScreenshot(string path)
    {
        string? problem = PathProblem(path);
        if (problem != null)
            throw new ArgumentException(problem, nameof(path));
        string full = Path.GetFullPath(path);
        string? folder = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(folder))
            Directory.CreateDirectory(folder);

        // Shapes still queued in raylib's batch belong to the picture.
        Rlgl.DrawRenderBatchActive();
        Image image = Raylib.LoadImageFromScreen();
        try
        {
            if (!Raylib.ExportImage(image, full))
                throw new IOException($"The screenshot could not be written to '{full}'.");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>Why a path cannot take a screenshot, in a sentence, or null when it can.</summary>
    public static string? PathProblem(string path)
    {
        if (string.IsNullOrWhiteSpace(path))
            return "The screenshot path is empty.";
        if (!string.Equals(Path.GetExtension(path), ".png", StringComparison.OrdinalIgnoreCase))
            return $"The screenshot path '{path}' must end in .png.";
        try
        {
            if (Directory.Exists(Path.GetFullPath(path)))
                return $"The screenshot path '{path}' is a folder.";
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return $"'{path}' is not a usable file path: {e.Message}";
        }

        return null;
    }

    /// <summary>
    /// Why the file cannot be written, in a sentence, or null when it can, found before a run of
    /// many frames rather than at its end: an existing file must be writable, and the nearest
    /// folder that exists on the way to it must take a new file (a probe, removed at once).
    /// </summary>
    public static string? WriteProblem(string path)
    {
        try
        {
            string full = Path.GetFullPath(path);
            if (File.Exists(full))
            {
                using (new FileStream(full, FileMode.Open, FileAccess.Write, FileShare.ReadWrite)) { }
                return null;
            }
            string? folder = Path.GetDirectoryName(full);
            while (folder != null && !Directory.Exists(folder))
            {
                if (File.Exists(folder)) return $"The screenshot cannot be written to '{path}': '{folder}' is a file, not a folder.";
                folder = Path.GetDirectoryName(folder);
            }
            if (folder == null) return $"The screenshot cannot be written to '{path}': none of its folders exists.";
            string probe = Path.Combine(folder, ".snake-arena-probe-" + Guid.NewGuid().ToString("N"));
            using (new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose)) { }
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return $"The screenshot cannot be written to '{path}': {e.Message.TrimEnd('.')}.";
        }
    }
}
