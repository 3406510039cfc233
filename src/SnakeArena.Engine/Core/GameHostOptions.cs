namespace SnakeArena.Engine;

/// <summary>What a host is made with; fixed for its life.</summary>
public sealed class GameHostOptions
{
    /// <summary>Seed of the random source; null picks one from the clock.</summary>
    public int? Seed { get; init; }

    /// <summary>Preferences file; null keeps preferences in memory only (tests).</summary>
    public string? PrefsPath { get; init; }

    /// <summary>A store opened beforehand (the desktop opens it before its window, to stop early when it is unavailable); it wins over <see cref="PrefsPath"/>. The host disposes it.</summary>
    public PreferencesStore? Prefs { get; init; }

    /// <summary>Folder holding fonts, sprites, clips and text tables; null looks beside the executable.</summary>
    public string? AssetsRoot { get; init; }

    public IHostSdk? HostSdk { get; init; }

    /// <summary>The host SDK bridge gives its fixed test answers and never calls the SDK (the desktop's "--test-mode").</summary>
    public bool TestMode { get; init; }

    public int ScreenWidth { get; init; } = 1280;
    public int ScreenHeight { get; init; } = 720;
}
