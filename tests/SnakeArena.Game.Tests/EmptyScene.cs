using SnakeArena.Engine;

namespace SnakeArena.Game.Tests;

/// <summary>A host started on an empty scene, with the log captured and kept off the console.</summary>
public sealed class EmptyScene : IDisposable
{
    public EmptyScene(int seed = 1, string name = "Game")
    {
        Engine.Log.ToConsole = false;
        Log = Engine.Log.Capture();
        Host = new GameHost(new GameHostOptions { Seed = seed });
        Host.Scenes.Register(name, _ => { });
        Host.Start(name);
    }

    public GameHost Host { get; }
    public LogCapture Log { get; }

    public void Dispose()
    {
        Host.Dispose();
        Log.Dispose();
    }
}
