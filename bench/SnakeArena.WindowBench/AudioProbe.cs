using Raylib_cs;

namespace SnakeArena.WindowBench;

/// <summary>
/// Opens raylib's audio device if the machine has one. With no sound device raylib logs
/// a warning and reports the device not ready; every later sound call must then be
/// skipped, which is what <see cref="IsOpen"/> is for.
/// </summary>
public static class AudioProbe
{
    public static bool IsOpen { get; private set; }

    /// <summary>Calls InitAudioDevice (once) and returns IsAudioDeviceReady.</summary>
    public static bool TryOpen()
    {
        if (IsOpen)
            return true;
        Raylib.InitAudioDevice();
        IsOpen = Raylib.IsAudioDeviceReady();
        return IsOpen;
    }

    public static void Close()
    {
        if (!IsOpen)
            return;
        Raylib.CloseAudioDevice();
        IsOpen = false;
    }
}
