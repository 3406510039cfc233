using System.Collections;
using System.Numerics;
using SnakeArena.Engine;
using SnakeArena.Game.Snake;

namespace SnakeArena.Game.Match;

/// <summary>
/// The built-in pilot of <c>--autoplay</c>: starts the match by itself once the scene has had
/// its first frames and steers the player's snake through the joystick's steering vector, so
/// that a whole match runs unattended (demos, soak runs, benchmarks) and meets every rule of
/// the arena: it keeps away from heads and bodies it cannot beat and from the wall, hunts
/// the heads of smaller snakes, takes power-ups and otherwise eats the nearest food. It
/// plays by the rules a person plays by: it reads what the screen shows (positions and level
/// labels), sets only what a drag of the joystick sets and presses only the controls a
/// person could press.
/// </summary>
/// <remarks>
/// <para>Revival: the pilot always accepts the one revival offer, as a player pressing the
/// accept control one second after the panel opens; a second death ends the match by the
/// rules. Without a host that plays rewarded videos the offer simply runs out.</para>
/// <para>Nothing here draws random numbers, so a seeded match runs the same every time.</para>
/// </remarks>
public sealed class AutoPilot : Component
{
    /// <summary>Ticks between the scene's first frame and the press of start, as a person would take.</summary>
    public const int StartDelayTicks = 30;

    /// <summary>Real seconds the revival panel shows before the pilot accepts.</summary>
    public const float AcceptDelaySeconds = 1f;

    /// <summary>The joystick's full deflection: the steering vector's length.</summary>
    public const float Deflection = SnakeMoveController.MaxDeflection;

    /// <summary>Beyond this distance from the centre the pilot turns back in; the spawner's disc ends at 130.</summary>
    public const float SafeRadius = 122f;

    /// <summary>Largest turn of the steering direction per tick, in radians (about 300° a second).</summary>
    public const float MaxTurnPerTick = 5f * MathF.PI / 180f;

    /// <summary>Ticks between two searches for the nearest food.</summary>
    public const int RetargetTicks = 6;

    /// <summary>A target not reached in this many ticks is given up (the snake circles it).</summary>
    public const int GiveUpTicks = 180;

    /// <summary>How far the pilot looks for snakes to flee or to hunt.</summary>
    public const float LookoutRadius = 14f;

    /// <summary>A smaller head nearer than this is hunted in place of food.</summary>
    public const float HuntRadius = 12f;

    /// <summary>A power-up counts as this much nearer than it is: worth a detour.</summary>
    public const float PowerUpPull = 2.5f;

    private static readonly float[] SearchRadii = [12f, 30f, 60f];

    private readonly List<Collider> found = new(64);
    private readonly List<Collider> snakes = new(64);
    private Vector2 avoid;
    private Entity? prey;
    private SnakeMoveController? joystick;
    private Vector2 heading = new(0f, 1f);
    private Entity? target;
    private Entity? abandoned;
    private int ticksSinceSearch = RetargetTicks;
    private int ticksOnTarget;
    private int ticksSinceStart;
    private bool started;
    private float offerShownFor;
    private bool acceptedOffer;

    /// <summary>The match controller has been asked to start.</summary>
    public bool HasStarted => started;

    /// <summary>Revivals the pilot accepted.</summary>
    public int Revivals { get; private set; }

    /// <summary>
    /// Makes every load of the "Game" scene get a pilot. Call before the host starts its
    /// first scene; a second call on the same host changes nothing.
    /// </summary>
    public static void EnableAutoplay(GameHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        if (host.TryGetService<AutoplaySwitch>() != null) return;
        host.SetService(new AutoplaySwitch());
        host.Scenes.SceneLoaded += scene =>
        {
            if (scene.Name == GameManager.SceneName) new Entity(nameof(AutoPilot)).AddComponent<AutoPilot>();
        };
    }

    /// <summary>Marks a host whose "Game" scenes get a pilot.</summary>
    private sealed class AutoplaySwitch;

    protected override void Update()
    {
        var match = GameManager.instance;
        if (match == null) return;
        if (!started)
        {
            TryStart(match);
            return;
        }
        if (match.isGameOver) return;
        if (HandleRevivalOffer(match)) return;
        Steer(match);
    }

    private void TryStart(GameManager match)
    {
        // The controller hides the match canvas on its first frame; starting before it would be undone.
        if (match.playerHead == null) return;
        if (++ticksSinceStart < StartDelayTicks) return;
        started = true;
        match.GameStart();
    }

    /// <summary>True while the revival offer is showing (the player's snake is hidden): nothing to steer.</summary>
    private bool HandleRevivalOffer(GameManager match)
    {
        if (match.player is not { } player || player.ActiveSelf)
        {
            offerShownFor = 0f;
            acceptedOffer = false;
            return false;
        }
        if (!acceptedOffer && !match.isResurrectioned)
        {
            offerShownFor += Time.UnscaledDeltaTime;
            if (offerShownFor >= AcceptDelaySeconds)
            {
                acceptedOffer = true;
                Revivals++;
                match.Resurrection();
            }
        }
        return true;
    }

    private void Steer(GameManager match)
    {
        if (match.playerHead is not { ActiveInHierarchy: true } head) return;
        if (joystick is not { IsAlive: true }) joystick = Host.FindObjectOfType<SnakeMoveController>();
        if (joystick == null) return;

        var position = head.Position;
        var at = new Vector2(position.X, position.Z);
        var me = head.GetComponent<SnakeStateManager>();
        if (ticksSinceSearch + 1 >= RetargetTicks || target == null) LookOut(head, me);
        ChooseTarget(position, me);

        Vector2 wanted = heading;
        var goal = prey is { ActiveInHierarchy: true } ? prey : target;
        if (goal is { ActiveInHierarchy: true })
        {
            var towards = new Vector2(goal.Position.X - at.X, goal.Position.Z - at.Y);
            if (towards.LengthSquared() > 1e-6f) wanted = Vector2.Normalize(towards);
        }
        else if (at.LengthSquared() > 1f)
        {
            wanted = Vector2.Normalize(-at); // nothing near: head for the middle, where the food is thickest
        }

        // Near the wall the way back in outweighs any food out there.
        float fromCentre = at.Length();
        if (fromCentre > SafeRadius)
        {
            float urgency = Math.Clamp((fromCentre - SafeRadius) / 10f, 0f, 1f);
            var inward = -at / fromCentre;
            wanted = Vector2.Normalize(Vector2.Lerp(wanted, inward, 0.5f + 0.5f * urgency) + inward * 1e-3f);
            if (target != null && Vector2.Dot(new Vector2(target.Position.X, target.Position.Z), at) > fromCentre * SafeRadius) target = null;
        }

        // Danger outweighs appetite: the way away from larger snakes is added on top, strongly.
        if (avoid.LengthSquared() > 1e-6f)
        {
            var blended = wanted + avoid * 2.5f;
            if (blended.LengthSquared() > 1e-6f) wanted = Vector2.Normalize(blended);
        }

        heading = TurnTowards(heading, wanted, MaxTurnPerTick);
        joystick.inputDirection = heading * Deflection;
    }

    /// <summary>
    /// Looks at the snakes around: heads and bodies that would win or bounce make a way out
    /// (the nearer, the stronger); the nearest smaller head in reach becomes the prey. With a
    /// shield on, nothing is to be feared.
    /// </summary>
    private void LookOut(Entity head, SnakeStateManager? me)
    {
        avoid = Vector2.Zero;
        prey = null;
        if (me == null) return;
        var position = head.Position;
        float level = me.currentSnakeLevel;
        float preyDistance = HuntRadius * HuntRadius;
        int room = snakes.Capacity;
        Host.Physics.OverlapSphere(position, LookoutRadius, Layers.MaskOf(Layers.Snake), snakes);
        if (AllocationSites.Enabled && snakes.Capacity > room) AllocationSites.NewHigh("the pilot's look-ups");
        for (int i = 0; i < snakes.Count; i++)
        {
            var e = snakes[i].Entity;
            if (e.Parent == head.Parent) continue; // the pilot's own body
            var theirHead = e.CompareTag(Tags.SnakeHead) ? e : e.Parent is { ChildCount: > 0 } root ? root.GetChild(0) : null;
            var theirs = theirHead?.GetComponent<SnakeStateManager>();
            if (theirs == null) continue;
            var offset = new Vector2(position.X - e.Position.X, position.Z - e.Position.Z);
            float d = offset.Length();
            bool beatable = theirs.currentSnakeLevel < level && !theirs.isShield;
            if (!beatable && !me.isShield)
            {
                // A head reaches farther than a body: it moves toward us.
                float reach = e.CompareTag(Tags.SnakeHead) ? LookoutRadius : 4f;
                if (d < reach && d > 1e-4f) avoid += offset / d * ((reach - d) / reach);
            }
            else if (beatable && e.CompareTag(Tags.SnakeHead) && d * d < preyDistance)
            {
                preyDistance = d * d;
                prey = e;
            }
        }
        snakes.Clear();
    }

    private void ChooseTarget(Vector3 position, SnakeStateManager? me)
    {
        if (target != null && (!target.ActiveInHierarchy || target.IsDestroyed)) target = null;
        if (target != null && ++ticksOnTarget > GiveUpTicks)
        {
            abandoned = target;
            target = null;
        }
        if (++ticksSinceSearch < RetargetTicks && target != null) return;
        ticksSinceSearch = 0;

        Entity? best = null;
        float bestDistance = float.MaxValue;
        foreach (float radius in SearchRadii)
        {
            int room = found.Capacity;
            Host.Physics.OverlapSphere(position, radius, Layers.MaskOf(Layers.Prop), found);
            if (AllocationSites.Enabled && found.Capacity > room) AllocationSites.NewHigh("the pilot's look-ups");
            for (int i = 0; i < found.Count; i++)
            {
                var e = found[i].Entity;
                if (e == abandoned || !IsWanted(e, me)) continue;
                var d = e.Position - position;
                float distance = d.X * d.X + d.Z * d.Z;
                if (!IsFood(e)) distance /= PowerUpPull * PowerUpPull;
                var p = new Vector2(e.Position.X, e.Position.Z);
                if (p.LengthSquared() > SafeRadius * SafeRadius) continue; // never chase food against the wall
                if (distance < bestDistance)
                {
                    bestDistance = distance;
                    best = e;
                }
            }
            found.Clear();
            if (best != null) break;
        }
        if (best != target)
        {
            target = best;
            ticksOnTarget = 0;
        }
    }

    /// <summary>Food, or a power-up that is not acting on the snake (one that is would be left lying).</summary>
    private static bool IsWanted(Entity e, SnakeStateManager? me) =>
        IsFood(e)
        || (e.CompareTag(Tags.Magnet) && me is { isMagnet: false })
        || (e.CompareTag(Tags.Shield) && me is { isShield: false })
        || (e.CompareTag(Tags.SpeedUp) && me is { isSpeedUp: false });

    private static bool IsFood(Entity e) =>
        e.CompareTag(Tags.SmallFeed) || e.CompareTag(Tags.MediumFeed) || e.CompareTag(Tags.LargeFeed);

    /// <summary>Rotates the unit vector <paramref name="from"/> toward <paramref name="to"/> by at most <paramref name="maxRadians"/>.</summary>
    public static Vector2 TurnTowards(Vector2 from, Vector2 to, float maxRadians)
    {
        float a = MathF.Atan2(from.Y, from.X);
        float b = MathF.Atan2(to.Y, to.X);
        float delta = b - a;
        while (delta > MathF.PI) delta -= MathF.Tau;
        while (delta < -MathF.PI) delta += MathF.Tau;
        delta = Math.Clamp(delta, -maxRadians, maxRadians);
        return new Vector2(MathF.Cos(a + delta), MathF.Sin(a + delta));
    }
}
