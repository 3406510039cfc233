using System.Collections;
using System.Numerics;
using SnakeArena.Engine;
using SnakeArena.Game.Progression;
using SnakeArena.Game.Snake;

namespace SnakeArena.Game.Arena;

/// <summary>
/// What a snake's head does with what it touches, chosen by the touched entity's tag: eats
/// food, takes power-ups, bounces off walls and fights other snakes. Lives on the head
/// entity, beside the snake's state and body chain.
/// </summary>
/// <remarks>
/// <para>Nothing happens before the match has started. The references are filled on the
/// first frame; a head that eats before then logs "EatFeed时初始化为完成!" and eats nothing.</para>
/// <para>A meal's own steps allocate nothing: the item goes back to the pool, to be placed again
/// by the spawner, and the growth step is the body chain's.</para>
/// <para>Fights are decided by the levels as they are: the larger head eats a smaller head
/// (which sheds half its chain; a computer snake dies and is replaced, the player is offered
/// the revival) or cuts a smaller snake's body where it bit; equals and smaller attackers
/// bounce, and a shield turns a loss into the attacker's bounce. In a head-on contact both
/// heads run their handler in the same physics step.</para>
/// <para>Power-up tasks last 3 s of game time; the effects they show are lent by the head's
/// effects and go back to the pool exactly once, at the task's end or through
/// <see cref="FXInit"/>, whichever comes first.</para>
/// </remarks>
public sealed class SnakeCollisionManager : Component
{
    public const string EatFeedNotReadyLog = "EatFeed时初始化为完成!";
    public const string AteHeadLog = "吃头！";
    public const string HeadEatenLog = "被吃头！";
    public const string AteBodyLog = "吃身子";
    public const string BounceOffBodyLog = "对方等级大于己方而弹开";
    public const string VibrateLog = "振动！";

    /// <summary>Seconds of game time every power-up lasts.</summary>
    public const float PowerUpDuration = 3f;
    public const float SpeedFactor = 1.5f;

    /// <summary>A magnet pull moves an item at most this many fixed steps' worth of units.</summary>
    public const float PullSteps = 5f;

    public const float WallPushDistance = 3f;
    public const float SnakePushDistance = 2.5f;
    public const float PushDuration = 0.2f;

    private static readonly int PropMask = Layers.MaskOf(Layers.Prop);

    // Immutable, so every power-up task can wait on the same one.
    private static readonly WaitForSeconds PowerUpWait = new(PowerUpDuration);

    private readonly List<Collider> pulled = new();

    /// <summary>The camera's shake, for the vibration; none in a scene without it.</summary>
    public CameraShake? cameraShake;

    public SnakeStateManager? snakeStateManager;
    public SnakeController? snakeController;

    /// <summary>The computer snake's steering; empty on the player's snake.</summary>
    public AISnakeController? aISnakeController;

    /// <summary>The scene's item spawner, whose food count each meal lowers.</summary>
    public ItemSpawnerManager? itemSpawnerManager;

    /// <summary>The head's effects component.</summary>
    public FXManager? fXManager;

    // Each power-up's task starts again in the handle of the last one, which has ended by then.
    public TaskHandle? eatMagnetTask;
    public TaskHandle? eatShieldTask;
    public TaskHandle? eatSpeedUpTask;

    /// <summary>The push-back task running, or none.</summary>
    public TaskHandle? collisionWallTask;

    // The push-back's routine and the handle it last ran in, both kept for the next bounce.
    private PushBack? pushBack;
    private TaskHandle? pushHandle;

    /// <summary>Effect entities lent by the effects component while a power-up acts; dropped when they go back.</summary>
    public Entity? temporaryMagnetFX;
    public Entity? temporaryShieldFX;
    public Entity? temporarySpeedUpFX;

    public bool isEatingMagnet;
    public bool isEatingShield;
    public bool isEatingSpeedUp;

    /// <summary>The revival shield is running.</summary>
    public bool isShield;

    /// <summary>The snake's root entity carries the tag "Player".</summary>
    public bool IsPlayer => this.IsPlayerSnake();

    protected override void Start()
    {
        snakeStateManager = GetComponent<SnakeStateManager>();
        snakeController = GetComponent<SnakeController>();
        // Empty on the player's snake, which steers by the joystick.
        aISnakeController = GetComponent<AISnakeController>();
        fXManager = GetComponent<FXManager>();
        cameraShake = Host.FindObjectOfType<CameraShake>();
        itemSpawnerManager = Host.FindObjectOfType<ItemSpawnerManager>();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!IsMatchStarted()) return;
        var state = snakeStateManager;
        switch (other.Entity.Tag)
        {
            case Tags.SmallFeed:
                EatFeed(other, 1.0f);
                break;
            case Tags.MediumFeed:
                EatFeed(other, 1.3f);
                break;
            case Tags.LargeFeed:
                EatFeed(other, 1.7f);
                break;
            case Tags.Magnet:
                if (state is { isMagnet: false }) eatMagnetTask = StartTask(EatMagnet(other), eatMagnetTask);
                break;
            case Tags.Shield:
                if (state is { isShield: false }) eatShieldTask = StartTask(EatShield(other), eatShieldTask);
                break;
            case Tags.SpeedUp:
                if (state is { isSpeedUp: false }) eatSpeedUpTask = StartTask(EatSpeedUp(other), eatSpeedUpTask);
                break;
            case Tags.Wall:
                CollisionWall(other);
                break;
            case Tags.SnakeHead:
                CollisionSnakeHead(other);
                break;
            case Tags.SnakeBody:
                CollisionSnakeBody(other);
                break;
        }
    }

    /// <summary>
    /// Eats the food item of <paramref name="collider"/>: the level rises by
    /// <paramref name="level"/>, the spawner's count falls, the leaderboard hears of it, the
    /// head gulps, the player hears it, the item goes back to the pool, and a growth step
    /// starts when the whole level now lands on a multiple of 5.
    /// </summary>
    public void EatFeed(Collider collider, float level)
    {
        var state = snakeStateManager;
        var chain = snakeController;
        var spawner = itemSpawnerManager;
        if (state == null || chain == null || spawner == null)
        {
            Log.Info(EatFeedNotReadyLog);
            return;
        }
        try
        {
            state.currentSnakeLevel += level;
            // Setting the level has reported it to the leaderboard (after the camera request and the bump).
            spawner.feedCount--;
            chain.Eat();
            if (IsPlayer) PlayClip(MusicClip.Eat);
            PoolMgr.Instance.Push(collider.Entity);
            // The level as stored now, camera-band bump included: 49 + 1 is stored as 52 and grows nothing.
            if ((int)state.currentSnakeLevel % 5 == 0) chain.IncreaseLength();
        }
        catch (Exception ex)
        {
            // The steps already done stay done; the rest of the meal is skipped.
            Log.Info(EatFeedNotReadyLog);
            Log.Error($"SnakeCollisionManager: a meal of '{state.name}' stopped half-way: {ex.Message}");
        }
    }

    /// <summary>Ends every power-up of the snake at once: it has been eaten.</summary>
    /// <remarks>Speeds stay as they are and no task is stopped: the snake's tasks end with the snake.</remarks>
    public void FXInit()
    {
        if (temporaryMagnetFX != null)
        {
            Park(temporaryMagnetFX);
            temporaryMagnetFX = null;
        }
        if (temporaryShieldFX != null)
        {
            Park(temporaryShieldFX);
            temporaryShieldFX = null;
        }
        temporarySpeedUpFX?.SetActive(false);
        isEatingMagnet = isEatingShield = isEatingSpeedUp = false;
        if (snakeStateManager is { } state) state.isShield = state.isMagnet = state.isSpeedUp = false;
    }

    // ---- Power-ups -------------------------------------------------------------------------------

    /// <summary>The magnet: for 3 s of game time, every second frame, items on "Prop" within the magnet range are pulled toward the head.</summary>
    public IEnumerator EatMagnet(Collider collider)
    {
        if (isEatingMagnet || snakeStateManager is not { } state) yield break;
        isEatingMagnet = true;
        var fx = fXManager?.ShowFX(FXManager.Magnet);
        temporaryMagnetFX = fx;
        state.isMagnet = true;
        PoolMgr.Instance.Push(collider.Entity);
        if (IsPlayer) PlayClip(MusicClip.Prop);

        float end = Time.GameTime + PowerUpDuration;
        while (Time.GameTime < end)
        {
            Pull(state.magneticRange);
            yield return null;
            yield return null;
        }
        yield return null;
        ReturnLent(ref temporaryMagnetFX, fx);
        state.isMagnet = false;
        isEatingMagnet = false;
    }

    /// <summary>The shield item: for 3 s of game time larger snakes bounce off this one.</summary>
    public IEnumerator EatShield(Collider collider)
    {
        if (isEatingShield || snakeStateManager is not { } state) yield break;
        isEatingShield = true;
        var fx = fXManager?.ShowFX(FXManager.Shield);
        temporaryShieldFX = fx;
        state.isShield = true;
        PoolMgr.Instance.Push(collider.Entity);
        if (IsPlayer) PlayClip(MusicClip.Prop);

        yield return PowerUpWait;
        ReturnLent(ref temporaryShieldFX, fx);
        state.isShield = false;
        isEatingShield = false;
    }

    /// <summary>The speed-up: both speeds half as much again for 3 s of game time, then divided back as they are by then.</summary>
    public IEnumerator EatSpeedUp(Collider collider)
    {
        if (isEatingSpeedUp || snakeStateManager is not { } state) yield break;
        isEatingSpeedUp = true;
        var lasting = fXManager?.ShowFX(FXManager.SpeedUp);
        temporarySpeedUpFX = lasting;
        state.isSpeedUp = true;
        state.currentmoveSpeed *= SpeedFactor;
        state.currentnodeMoveSpeed *= SpeedFactor;
        PoolMgr.Instance.Push(collider.Entity);
        if (IsPlayer) PlayClip(MusicClip.Prop);

        yield return PowerUpWait;
        lasting?.SetActive(false);
        state.currentmoveSpeed /= SpeedFactor;
        state.currentnodeMoveSpeed /= SpeedFactor;
        state.isSpeedUp = false;
        isEatingSpeedUp = false;
    }

    /// <summary>The revival shield, started by name ("Shield") after a revival: 3 s of game time proof against larger snakes.</summary>
    public IEnumerator Shield()
    {
        if (isShield || snakeStateManager is not { } state) yield break;
        isShield = true;
        var fx = fXManager?.ShowFX(FXManager.Shield);
        state.isShield = true;
        if (IsPlayer) PlayClip(MusicClip.Prop);

        yield return PowerUpWait;
        if (fx != null && fx.ActiveSelf) Park(fx);
        state.isShield = false;
        isShield = false;
    }

    /// <summary>Moves every item on "Prop" within <paramref name="range"/> of the head toward it by at most five fixed steps' worth.</summary>
    private void Pull(float range)
    {
        var head = Entity.Position;
        float reach = PullSteps * Time.FixedDeltaTime;
        int n = Host.Physics.OverlapSphere(head, range, PropMask, pulled);
        for (int i = 0; i < n; i++)
        {
            var item = pulled[i].Entity;
            item.Position = MathX.MoveTowards(item.Position, head, reach);
        }
        pulled.Clear();
    }

    /// <summary>Returns a lent effect to the pool unless it has gone back already (the snake was eaten meanwhile).</summary>
    private static void ReturnLent(ref Entity? held, Entity? fx)
    {
        if (fx == null || held != fx) return;
        Park(fx);
        held = null;
    }

    /// <summary>
    /// Parks an effect in the pool, unless it is going with its head: a computer snake eaten
    /// head-on is destroyed by the winner before its own handler ends its power-ups.
    /// </summary>
    private static void Park(Entity fx)
    {
        if (!fx.IsBeingDestroyed && !fx.IsDestroyed) PoolMgr.Instance.Push(fx);
    }

    // ---- Walls and other snakes --------------------------------------------------------------

    /// <summary>
    /// A bounce, off a wall or another snake: the "Wall" effect, for the player its sound and
    /// the vibration, and a push back over 0.2 s (3 units against the head's heading from a
    /// wall, 2.5 units straight away from a snake); a computer snake also turns.
    /// </summary>
    /// <remarks>The push's target is kept inside the wall, so a bounce off a snake beside the wall cannot carry the head through it.</remarks>
    public void CollisionWall(Collider collider)
    {
        var head = Entity;
        var position = head.Position;
        bool wall = collider.Entity.CompareTag(Tags.Wall);
        Vector3 offset;
        if (wall)
        {
            offset = -head.Forward * WallPushDistance;
        }
        else
        {
            var away = position - collider.Entity.Position;
            offset = away.LengthSquared() > 0f ? Vector3.Normalize(away) * SnakePushDistance : Vector3.Zero;
        }
        Bounce(position + offset);

        if (aISnakeController is { } steering)
        {
            if (wall) steering.NegativeDirection();
            else steering.ChangeDirection();
        }
    }

    private void Bounce(Vector3 target)
    {
        fXManager?.ShowFX(FXManager.Wall);
        if (IsPlayer)
        {
            PlayClip(MusicClip.Wall);
            Vibrate();
        }
        if (collisionWallTask != null)
        {
            StopTask(collisionWallTask);
            collisionWallTask = null;
        }
        target.Y = Entity.Position.Y;
        // One routine and one handle serve every bounce of this head: a crowd bounces all the time.
        if (AllocationSites.Enabled && pushBack == null) AllocationSites.NewHigh("a head's first push-back");
        pushBack ??= new PushBack(this);
        pushBack.Set(KeptInside(target, HeadRadius()), PushDuration);
        pushHandle = StartTask(pushBack, pushHandle);
        collisionWallTask = pushHandle;
    }

    private ArenaBounds? arenaBounds;

    // ---- The wall holds ----------------------------------------------------------------------
    // A contact is reported only when it begins, so a head already pressed into the wall that is
    // pushed or steered further meets no new contact. These two checks keep it inside.

    /// <summary>A head left pressed into the wall with no push running is pushed straight back in.</summary>
    protected override void Update()
    {
        // A push whose task was stopped from outside leaves its handle ended: the check goes on.
        if (collisionWallTask is { IsRunning: true } || !IsMatchStarted()) return;
        var head = Entity;
        var flat = FlatFromCentre(head.Position);
        float r = flat.Length();
        float radius = HeadRadius();
        if (r <= WallRadius - radius || r <= 0f) return;
        var outward = flat / r;
        Bounce(head.Position - outward * WallPushDistance);
        // A computer snake heading outward turns back; one already heading in keeps its way.
        if (aISnakeController is { } steering && Vector3.Dot(head.Forward, outward) > 0f) steering.NegativeDirection();
    }

    /// <summary>Whatever moved the head this frame, it never ends beyond the wall's inner face.</summary>
    protected override void LateUpdate()
    {
        var position = Entity.Position;
        float wall = WallRadius;
        if (FlatFromCentre(position).LengthSquared() > wall * wall)
            Entity.Position = KeptInside(position, 0f);
    }

    /// <summary><paramref name="point"/> moved toward the centre, if needed, so that a head of <paramref name="radius"/> there stays inside the wall.</summary>
    private Vector3 KeptInside(Vector3 point, float radius)
    {
        var flat = FlatFromCentre(point);
        float limit = MathF.Max(0f, WallRadius - radius);
        float r = flat.Length();
        if (r <= limit) return point;
        var inside = ArenaWall.Centre + flat * (limit / r);
        return new Vector3(inside.X, point.Y, inside.Z);
    }

    // The arena's size, read on every check: the scene may be built for a larger arena.
    private float WallRadius => (arenaBounds ??= ArenaBounds.Of(Host)).InnerRadius;

    private static Vector3 FlatFromCentre(Vector3 point) => new(point.X - ArenaWall.Centre.X, 0f, point.Z - ArenaWall.Centre.Z);

    private float HeadRadius() => GetComponent<SphereCollider>() is { } sphere ? sphere.WorldRadius : 0f;

    /// <summary>This head met another head: the larger eats the smaller, equals bounce, and a shield turns a loss into the attacker's bounce.</summary>
    public void CollisionSnakeHead(Collider collider)
    {
        var other = collider.Entity.GetComponent<SnakeController>();
        if (other == null || other == snakeController) return;
        // A head touched before its first frame has no references yet: the contact is ignored.
        if (snakeStateManager is not { } state || snakeController == null) return;
        if (other.GetComponent<SnakeStateManager>() is not { } otherState) return;
        float theirs = otherState.currentSnakeLevel;
        float mine = state.currentSnakeLevel;

        if (theirs < mine)
        {
            Log.Info(AteHeadLog);
            if (otherState.isShield)
            {
                CollisionWall(collider);
                return;
            }
            Devour();
            Shed(other);
            if (!other.IsPlayer && other.Entity.Parent is { } otherRoot) Host.Destroy(otherRoot, KeepParts);
        }
        else if (theirs == mine)
        {
            CollisionWall(collider);
        }
        else
        {
            Log.Info(HeadEatenLog);
            if (state.isShield)
            {
                // The larger one bounces off this one; nothing happens to this snake.
                if (other.GetComponent<SnakeCollisionManager>() is { } attacker && GetComponent<Collider>() is { } mineCollider)
                    attacker.CollisionWall(mineCollider);
                return;
            }
            Shed(snakeController);
            FXInit();
            if (!IsPlayer)
            {
                state.Death();
                if (Entity.Parent is { } root) Host.Destroy(root, KeepParts);
            }
            else
            {
                Singletons.Of<IMatchState>()?.ResurrectionOrNot();
            }
        }
    }

    /// <summary>This head touched another snake's segment: a larger head cuts the chain there, a smaller or equal one bounces.</summary>
    public void CollisionSnakeBody(Collider collider)
    {
        var other = collider.Entity.Parent?.GetComponentInChildren<SnakeController>();
        if (other == null || other == snakeController) return;
        if (snakeStateManager is not { } state || snakeController == null) return;
        if (other.GetComponent<SnakeStateManager>() is not { } otherState) return;

        if (otherState.currentSnakeLevel < state.currentSnakeLevel)
        {
            Log.Info(AteBodyLog);
            if (otherState.isShield)
            {
                CollisionWall(collider);
                return;
            }
            Devour();
            int at = other.bodyParts.IndexOf(collider.Entity);
            if (at < 0) return;
            int cuts = other.bodyParts.Count - at;
            other.DecreaseLength(cuts);
        }
        else
        {
            Log.Info(BounceOffBodyLog);
            CollisionWall(collider);
        }
    }

    /// <summary>Moves this head in a straight line from where it is now to <paramref name="targetPosition"/> over <paramref name="smoothTime"/> seconds of game time, overriding its own movement; it stops one step short of the target.</summary>
    public IEnumerator MoveToTargetPosition(Vector3 targetPosition, float smoothTime)
    {
        var routine = new PushBack(this);
        routine.Set(targetPosition, smoothTime);
        return routine;
    }

    /// <summary>The push-back's steps (<see cref="MoveToTargetPosition"/>), as a routine that is set up afresh for every bounce.</summary>
    private sealed class PushBack(SnakeCollisionManager owner) : IEnumerator
    {
        private Vector3 target, startPosition;
        private float duration, startTime;
        private bool started;

        public object? Current => null;

        public void Set(Vector3 targetPosition, float smoothTime)
        {
            target = targetPosition;
            duration = smoothTime;
            started = false;
        }

        public bool MoveNext()
        {
            var head = owner.Entity;
            if (!started)
            {
                // From where the head is when the push starts, as its first step runs.
                started = true;
                startTime = owner.Time.GameTime;
                startPosition = head.Position;
            }
            float elapsed = owner.Time.GameTime - startTime;
            if (elapsed >= duration)
            {
                owner.collisionWallTask = null;
                return false;
            }
            head.Position = Vector3.Lerp(startPosition, target, elapsed / duration);
            return true;
        }

        public void Reset() => started = false;
    }

    /// <summary>The winner's side of a bite: the gulp, the "Eat" effect and, for the player, the sound and the vibration.</summary>
    private void Devour()
    {
        snakeController?.Eat();
        fXManager?.ShowFX(FXManager.Eat);
        if (!IsPlayer) return;
        PlayClip(MusicClip.EatSnake);
        Vibrate();
    }

    /// <summary>The shedding of a snake that is eaten head-on: its chain is read again before every step, so half of it goes.</summary>
    private static void Shed(SnakeController chain) => chain.ShedHalf();

    // Made once: a death hands it to the host with the snake's root.
    private static readonly Action<Entity> KeepParts = ParkParts;

    /// <summary>
    /// The parts of a computer snake that goes, parked just before its root and head are
    /// destroyed at the end of the tick: its segments, and the effects its head shows or holds.
    /// Until then it is whole and being destroyed, as the rest of the tick expects.
    /// </summary>
    private static void ParkParts(Entity root)
    {
        var pool = PoolMgr.Instance;
        var host = GameHost.RequireCurrent();
        for (int i = root.ChildCount - 1; i >= 0; i--)
        {
            var part = root.GetChild(i);
            if (part.GetComponent<SnakeBodyManager>() != null)
            {
                Park(host, pool, part);
            }
            else if (part.GetComponent<SnakeController>() != null)
            {
                for (int j = part.ChildCount - 1; j >= 0; j--)
                {
                    // An effect came from the pool; the head's own parts (the lasting trail) did not.
                    var effect = part.GetChild(j);
                    if (effect.SourceTemplate != null && effect.CompareTag(Tags.FX)) Park(host, pool, effect);
                }
            }
        }
    }

    /// <summary>
    /// Parks a part of a snake that goes: one marked with the snake is spared first; one that
    /// joined it after it was doomed (a tail its second shedding took, an effect shown since) is
    /// not marked and only has to leave it; one destroyed in its own right goes.
    /// </summary>
    private static void Park(GameHost host, PoolMgr pool, Entity part)
    {
        if (!part.IsBeingDestroyed || host.Spare(part)) pool.Push(part);
    }

    /// <summary>With vibration on: the log line and a short, small shake of the camera.</summary>
    private void Vibrate()
    {
        if (PlayerPrefsManager.instance is not { vibrate: true }) return;
        Log.Info(VibrateLog);
        if (cameraShake is { IsAlive: true } shake) shake.Shake();
    }

    private static bool IsMatchStarted() => Singletons.Of<IMatchState>() is { isGameStart: true };

    private enum MusicClip { Eat, EatSnake, Prop, Wall }

    private static void PlayClip(MusicClip which)
    {
        if (MusicManager.instance is not { } music) return;
        music.PlayOneShot(which switch
        {
            MusicClip.Eat => music.eat,
            MusicClip.EatSnake => music.eatSnake,
            MusicClip.Prop => music.prop,
            _ => music.wall,
        });
    }

    /// <summary>The tasks the match starts by name: the revival shield.</summary>
    protected override IEnumerator? NamedTask(string operationName) =>
        operationName == nameof(Shield) ? Shield() : base.NamedTask(operationName);
}
