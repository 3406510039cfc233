using System.Runtime.CompilerServices;
using SnakeArena.Desktop.Host;
using SnakeArena.Engine;
using SnakeArena.Game.Content;
using SnakeArena.Game.Match;
using SnakeArena.Game.Shell;

namespace SnakeArena.Game.Tests.Match;

/// <summary>
/// A played match's scene dies at the next scene change, all of it: the collection the engine
/// makes there finds nothing of it alive (what survives it is promoted and dies old, which
/// brings full collections during play).
/// </summary>
public sealed class SceneChangeMemoryTests
{
    [Fact]
    public void Nothing_of_the_game_keeps_a_played_scene_alive_at_the_next_scene_change()
    {
        Log.ToConsole = false;
        using var log = Log.Capture();
        var host = new GameHost(new GameHostOptions { Seed = 5, HostSdk = new DesktopHostSdk() });
        GameBootstrap.Install(host);
        AutoPilot.EnableAutoplay(host);
        WeakReference[] watched = [];
        var alive = new List<int>();
        host.Scenes.BetweenScenes = () =>
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
            GC.Collect();
            alive.Add(watched.Count(w => w.IsAlive));
        };
        host.Start(GameBootstrap.FirstScene);

        // Twice: the second change also finds what the first match left for the next one to reuse.
        for (int m = 0; m < 2; m++)
        {
            watched = PlayAndWatch(host);
            host.Scenes.LoadScene(GameManager.SceneName);
            host.Tick();
        }
        host.Dispose();

        Assert.Equal(new[] { 0, 0, 0 }, alive); // the start-up's change, then the two reloads
    }

    /// <summary>
    /// Plays fifteen seconds of a match with the pilot (the pool, the growth steps and the effects
    /// at work), asks for a video with an action on the match, and watches every entity and
    /// component of the scene. Not inlined: nothing of the scene may stay in the test's frame.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static WeakReference[] PlayAndWatch(GameHost host)
    {
        Assert.True(host.RunUntil(() => GameManager.instance is { isGameStart: true }, 600));
        host.RunTicks(900);
        var match = GameManager.instance!;
        Constant.instance!.openVideo(() => match.gameDuration += 0f);
        var watched = host.World.Entities.Where(e => !e.Scene.IsPersistent)
            .SelectMany(e => e.Components.Cast<object>().Prepend(e))
            .Select(o => new WeakReference(o)).ToArray();
        Assert.True(watched.Length > 1000, $"only {watched.Length} objects in the scene");
        return watched;
    }
}
