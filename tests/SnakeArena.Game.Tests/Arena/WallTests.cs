/*
 * Presses snake heads against the arena's round wall and measures how far from the centre they
 * get. Two tests start a still match through ArenaMatch, place the player's head by hand and
 * follow the push held in collisionWallTask as the host ticks. The third builds a plain GameHost
 * and plays whole matches under several seeds, checking each active head until the match is over.
 * FromCentre supplies the distance that all but the stopped-push test compare with
 * ArenaLayout.WallRadius.
 */
using System.Numerics;
using SnakeArena.Desktop.Host;
using SnakeArena.Engine;
using SnakeArena.Game.Content;
using SnakeArena.Game.Match;
using SnakeArena.Game.Snake;

namespace SnakeArena.Game.Tests.Arena;

/// <summary>
/// The arena's wall holds: no head, pushed or steering, shielded or not, ever stands beyond the
/// wall's inner face, and a head left pressed into the wall is pushed back in.
/// </summary>
public sealed class WallTests
{
    /// <summary>
    /// Measured on the ground plane only: X and Z count, the head's height does not.
    /// </summary>
    private static float FromCentre(Entity e) => new Vector2(e.Position.X - ArenaLayout.Centre.X, e.Position.Z - ArenaLayout.Centre.Z).Length();

    [Fact]
    public void A_snake_bounce_next_to_the_wall_does_not_carry_the_head_through_it_and_the_head_comes_back_in()
    {
        using var game = new ArenaMatch(seed: 5);
        game.Host.RunTicks(5);
        game.StartStill(10f);
        var bot = game.Bot(10f, 8, new Vector3(0, 0, 20f));
        var head = game.PlayerHead;
        // Pressed against the wall at +z and facing along it: the wall's push goes along the wall.
        head.Position = new Vector3(2f, head.Position.Y, ArenaLayout.WallRadius - 0.4f);
        head.Rotation = Rotations.LookRotation(Vector3.UnitX);
        game.Host.RunTicks(5);
        Assert.NotNull(game.PlayerContacts.collisionWallTask);

        // Mid-push, a larger snake's segment just inside the head: the bounce pushes the head outward.
        bot.State.currentSnakeLevel = 20f;
        bot.Parts[3].Position = head.Position - new Vector3(0, 0, 0.95f);
        float farthest = 0f;
        for (int i = 0; i < 40; i++)
        {
            game.Host.Tick();
            // Sampled after each tick, so a head that slips out and is back by the fortieth tick
            // still fails the test.
            farthest = MathF.Max(farthest, FromCentre(head));
        }

        Assert.Equal(1, game.LogCount(Game.Arena.SnakeCollisionManager.BounceOffBodyLog));
        Assert.InRange(farthest, 0f, ArenaLayout.WallRadius);
        float radius = head.GetComponent<SphereCollider>()!.WorldRadius;
        // Stricter than the check above: at the end the whole sphere, centre distance plus radius,
        // must be inside the wall, give or take 0.01.
        Assert.InRange(FromCentre(head) + radius, 0f, ArenaLayout.WallRadius + 0.01f);
    }

    [Fact]
    public void A_push_stopped_from_outside_does_not_switch_off_the_wall_check()
    {
        using var game = new ArenaMatch(seed: 5);
        game.Host.RunTicks(5);
        game.StartStill(10f);
        var head = game.PlayerHead;
        var contacts = game.PlayerContacts;
        head.Position = new Vector3(0f, head.Position.Y, ArenaLayout.WallRadius - 0.2f);
        game.Host.RunTicks(3);
        Assert.True(contacts.collisionWallTask is { IsRunning: true }, "no push began at the wall");

        // The push's task is stopped from outside while the head stays pressed into the wall (no new contact begins).
        contacts.StopTask(contacts.collisionWallTask);
        // The push has already had three ticks to move the head, so it is set back to 0.2 units
        // from the wall's face.
        head.Position = new Vector3(0f, head.Position.Y, ArenaLayout.WallRadius - 0.2f);
        game.Host.RunTicks(3);

        Assert.True(contacts.collisionWallTask is { IsRunning: true }, "the head pressed into the wall was not pushed back in");
    }

    /// <summary>
    /// Under ShieldedIntoTheWall the test starts the match and steers the player itself; under
    /// Autopilot both are left to the autoplay.
    /// </summary>
    public enum Driver { ShieldedIntoTheWall, Autopilot }

    [Theory]
    [InlineData(Driver.ShieldedIntoTheWall, 5)]
    [InlineData(Driver.ShieldedIntoTheWall, 6)]
    [InlineData(Driver.Autopilot, 1)]
    [InlineData(Driver.Autopilot, 2)]
    [InlineData(Driver.Autopilot, 3)]
    public void No_head_is_ever_beyond_the_wall_in_a_whole_match(Driver driver, int seed)
    {
        Log.ToConsole = false;
        // Capturing begins before the host exists, so errors logged while the scene is installed
        // and loaded also fail the test.
        using var log = Log.Capture();
        using var host = new GameHost(new GameHostOptions { Seed = seed, HostSdk = new DesktopHostSdk() });
        GameBootstrap.Install(host);
        if (driver == Driver.Autopilot) AutoPilot.EnableAutoplay(host);
        host.Start(GameBootstrap.FirstScene);
        host.RunTicks(30);
        if (driver == Driver.ShieldedIntoTheWall) GameManager.instance!.GameStart();
        var joystick = host.FindObjectOfType<SnakeMoveController>()!;

        float farthest = 0f;
        string worst = "";
        int playerAtWall = 0;
        // The condition does the work as well: each evaluation steers, measures the heads and then
        // reports whether the match is over. If 7000 ticks pass first, the result is false.
        bool over = host.RunUntil(() =>
        {
            if (GameManager.instance is not { } match) return false;
            if (driver == Driver.ShieldedIntoTheWall)
            {
                // Stick and shield are written again at each evaluation, so the player keeps
                // heading one way and stays shielded even if the match clears either value.
                joystick.inputDirection = new Vector2(0.2f, 0.55f);
                if (match.playerSnakeStateManager is { } p) p.isShield = true;
            }
            foreach (var e in host.World.FindAllWithTag("SnakeHead"))
            {
                if (!e.ActiveInHierarchy) continue;
                float r = FromCentre(e);
                if (r > farthest) { farthest = r; worst = $"{e.Parent?.Name} at tick {host.Time.FrameCount}"; }
                if (e.Parent?.CompareTag("Player") == true && r > ArenaLayout.WallRadius - 2f) playerAtWall++;
            }
            return match.isGameOver;
        }, 7000);

        Assert.True(over, "the match did not end");
        Assert.True(farthest <= ArenaLayout.WallRadius, $"a head stood {farthest:F2} from the centre: {worst}");
        // Guards against an empty pass: a player who never came within 2 units of the wall would
        // meet the distance limit without testing it.
        if (driver == Driver.ShieldedIntoTheWall) Assert.True(playerAtWall > 1000, $"the player was at the wall for {playerAtWall} ticks only");
        Assert.DoesNotContain(log.Entries, e => e.Level == LogLevel.Error);
    }
}
