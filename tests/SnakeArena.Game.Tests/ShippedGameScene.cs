using SnakeArena.Engine;
using SnakeArena.Game.Content;
using SnakeArena.Game.Match;

namespace SnakeArena.Game.Tests;

/// <summary>
/// The "Game" scene as it ships, on a host whose host SDK records every call, after its first
/// frame: the menu shows and the ten computer snakes are in the arena. <paramref name="stored"/>
/// writes the store before the scene loads, as an earlier session of the game would have left
/// it. Dispose it at the end.
/// </summary>
internal abstract class ShippedGameScene : IDisposable
{
    public readonly GameHost Host;
    public readonly LogCapture Log;
    public readonly RecordingHostSdk Sdk;

    /// <param name="options">The host's options; their host SDK is a recording one.</param>
    protected ShippedGameScene(GameHostOptions options, Action<PreferencesStore>? stored = null)
    {
        ArgumentNullException.ThrowIfNull(options);
        Sdk = options.HostSdk as RecordingHostSdk ?? throw new ArgumentException("The scene's host SDK must be a recording one.", nameof(options));
        Engine.Log.ToConsole = false;
        Log = Engine.Log.Capture();
        Host = new GameHost(options);
        stored?.Invoke(Host.Prefs);
        GameBootstrap.Install(Host);
        Host.Start(GameBootstrap.FirstScene);
        Host.Tick();
    }

    public GameManager Match => GameManager.instance!;
    public UIManager Ui => UIManager.instance!;

    /// <summary>A key held for one tick, then let go for one.</summary>
    public void PressKey(Key key)
    {
        Host.Input.SetKey(key, true);
        Host.Tick();
        Host.Input.SetKey(key, false);
        Host.Tick();
    }

    public void Dispose()
    {
        Host.Dispose();
        Log.Dispose();
    }
}
