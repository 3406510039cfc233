using SnakeArena.Desktop.Host;
using SnakeArena.Engine;
using SnakeArena.Game.Content;
using SnakeArena.Game.Match;
using SnakeArena.Game.Progression;
using SnakeArena.Game.Snake;
using Xunit.Abstractions;

namespace SnakeArena.Game.Tests.Match;

/// <summary>The memory check reads the whole process's heap, so nothing else runs beside it.</summary>
[CollectionDefinition(nameof(SoakCollection), DisableParallelization = true)]
public sealed class SoakCollection;

/// <summary>Twenty matches in a row in one host, as a long evening of play: nothing leaks, nothing is lost.</summary>
[Collection(nameof(SoakCollection))]
public sealed class SoakTests : IDisposable
{
    private const int Matches = 20;
    private const float MatchSeconds = 12f;

    private readonly string folder = Directory.CreateTempSubdirectory("snake-arena-soak-").FullName;
    private readonly LogCapture log;
    private readonly ITestOutputHelper output;

    public SoakTests(ITestOutputHelper output)
    {
        this.output = output;
        Log.ToConsole = false;
        log = Log.Capture();
    }

    public void Dispose()
    {
        log.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    /// <summary>How a match is made to go; the pilot steers throughout and eats and fights as it likes.</summary>
    private enum Plan { Win, DieAndRevive, DieAndDecline, DieReviveAndDieAgain }

    private static Button Control(GameHost host, string name) =>
        host.World.FindObjectsOfType<Button>(includeInactive: true).Single(b => b.Entity.Name == name && b.Entity.ActiveInHierarchy);

    /// <summary>A press and a lift on the middle of a control, as the window delivers a click.</summary>
    private static void PressWithThePointer(GameHost host, Entity control)
    {
        var rect = RectTransform.Of(control).GetScreenRect();
        var at = new System.Numerics.Vector2(rect.X + rect.Width / 2, rect.Y + rect.Height / 2);
        Assert.True(host.UI.PointerDown(at), $"nothing took the press on {control.Name}");
        host.Tick();
        host.UI.PointerUp(at);
    }

    [Fact]
    public void Twenty_matches_through_the_restart_control_lose_nothing_and_leak_nothing()
    {
        var prefsPath = Path.Combine(folder, "prefs.json");
        var sdk = new DesktopHostSdk();
        var host = new GameHost(new GameHostOptions { Seed = 11, PrefsPath = prefsPath, HostSdk = sdk });
        GameBootstrap.Install(host);
        AutoPilot.EnableAutoplay(host);
        host.Start(GameBootstrap.FirstScene);
        Assert.True(host.RunUntil(() => GameManager.instance != null, 60));
        GameManager.instance!.gameDuration = MatchSeconds; // the pilot presses start half a second later

        var entities = new List<int>();
        var memory = new List<long>();
        var outcomes = new List<string>();
        int coinsAtStart = -1, rewardSum = 0, bestSeen = 1, previousCoins = int.MinValue;

        for (int m = 0; m < Matches; m++)
        {
            var plan = (Plan)(m % 4);
            Assert.True(host.RunUntil(() => GameManager.instance is { isGameStart: true }, 600), $"match {m} did not start");
            var match = GameManager.instance!;
            var prefs = PlayerPrefsManager.instance!;
            if (coinsAtStart < 0) coinsAtStart = prefs.coin;
            host.RunTicks(120);

            // The same moment of every match: the arena filled, the snakes out, two seconds played.
            entities.Add(host.World.EntityCount);
            memory.Add(GC.GetTotalMemory(forceFullCollection: true));

            if (plan != Plan.Win && !match.isGameOver && match.player!.ActiveSelf && !match.isResurrectioned)
            {
                // What the fight rules do when a larger head eats the player's.
                match.ResurrectionOrNot();
                if (plan == Plan.DieAndDecline) PressWithThePointer(host, Control(host, "NoResurrectionButton").Entity);
                else Assert.True(host.RunUntil(() => match.isResurrectioned || match.isGameOver, 600), $"match {m}: no revival");
                outcomes.Add(plan == Plan.DieAndDecline ? "declined" : match.isResurrectioned ? "revived" : "died");
                if (plan == Plan.DieReviveAndDieAgain && !match.isGameOver)
                {
                    host.RunTicks(60);
                    if (!match.isGameOver) match.ResurrectionOrNot();
                }
            }
            Assert.True(host.RunUntil(() => match.isGameOver, (int)(MatchSeconds * 60) + 900), $"match {m} did not end");
            outcomes.Add(match.isWin ? "won" : "lost");

            // What the match paid: twice the player's recorded whole level, twice over for a win.
            Assert.True(LeaderboardManager.instance!.leaderboard.TryGetValue(SnakeStateManager.PlayerName, out float level));
            int reward = (match.isWin ? 4 : 2) * (int)level;
            rewardSum += reward;
            bestSeen = Math.Max(bestSeen, (int)level);
            Assert.True(prefs.coin >= previousCoins, $"match {m}: the coins went down from {previousCoins} to {prefs.coin}");
            Assert.Equal(coinsAtStart + rewardSum, prefs.coin);
            Assert.Equal(bestSeen, prefs.bestScore);
            previousCoins = prefs.coin;

            host.RunTicks(30);
            PressWithThePointer(host, Control(host, "RestartButton").Entity);
            Assert.True(host.RunUntil(() => GameManager.instance is { } next && next != match, 60), $"match {m}: the restart did not reload the scene");
            GameManager.instance!.gameDuration = MatchSeconds;
        }
        host.Dispose();
        output.WriteLine($"outcomes: {string.Join(" ", outcomes)}");
        output.WriteLine($"entities: {string.Join(" ", entities)}");
        output.WriteLine($"managed MB: {string.Join(" ", memory.Select(b => (b / 1_000_000.0).ToString("0.0", System.Globalization.CultureInfo.InvariantCulture)))}");
        output.WriteLine($"coins {coinsAtStart} + {rewardSum}, best {bestSeen}");

        Assert.DoesNotContain(log.Entries, e => e.Level == LogLevel.Error);
        Assert.Contains("won", outcomes);
        Assert.Contains("lost", outcomes);
        Assert.Contains("revived", outcomes);
        Assert.Contains("declined", outcomes);

        // Flat: the last matches hold no more than the first ones did, give or take the food and fights of the moment.
        var early = entities.Skip(1).Take(5).ToArray();
        var late = entities.TakeLast(5).ToArray();
        Assert.True(late.Max() <= early.Max() * 1.03, $"entities at the same moment of each match: {string.Join(", ", entities)}");
        var earlyMemory = memory.Skip(2).Take(5).Average();
        var lateMemory = memory.TakeLast(5).Average();
        Assert.True(lateMemory <= earlyMemory * 1.1 + 4_000_000,
            $"managed memory at the same moment of each match (MB): {string.Join(", ", memory.Select(b => (b / 1_000_000.0).ToString("0.0", System.Globalization.CultureInfo.InvariantCulture)))}");

        // Everything reached the disk: a new game reads what the last match left.
        using var reread = new PreferencesStore(prefsPath);
        Assert.Equal(coinsAtStart + rewardSum, reread.GetInt(PlayerPrefsKeys.Coin));
        Assert.Equal(bestSeen, reread.GetInt(PlayerPrefsKeys.BestScore));
    }
}
