using System.Collections;
using System.Numerics;
using SnakeArena.Engine;

namespace SnakeArena.Game.Snake;

/// <summary>
/// Steers a computer snake by setting its steering vector, which the body chain follows.
/// Every few seconds of game time it picks a new heading, toward the player's head when the
/// player is far (always) or near (sometimes), otherwise a random one, and turns to it over
/// <see cref="TurnDuration"/> seconds. A snake far from the player may also jump up in level
/// and length (the catch-up boost). Walls and other snakes make the contact handling call
/// <see cref="NegativeDirection"/> and <see cref="ChangeDirection"/>.
/// </summary>
/// <remarks>
/// The schedule and the turns run on game time, so both stand still while the time scale
/// is 0; the snake meanwhile keeps moving along its current vector. Several turns may run at
/// once (a bounce during a turn); each writes the vector once per tick, in the order they
/// were started, so the latest one wins that tick.
/// </remarks>
public sealed class AISnakeController : Component
{
    /// <summary>Beyond this distance from the player's head a snake always chases.</summary>
    public const float ChaseDistance = 40f;

    /// <summary>Chance of chasing within <see cref="ChaseDistance"/> while the match runs.</summary>
    public const float NearChaseChance = 0.35f;

    /// <summary>Chance of the catch-up boost after a chase from beyond <see cref="ChaseDistance"/>.</summary>
    public const float BoostChance = 0.6f;

    /// <summary>Levels added per boost step; each step also grows one segment.</summary>
    public const float BoostLevels = 5f;

    public const float TurnDuration = 1.2f;
    public const float MinChangeInterval = 2f;
    public const float MaxChangeInterval = 6f;

    public SnakeController? snakeController;
    public SnakeStateManager? snakeStateManager;

    /// <summary>The steering vector as this component last set it: (world x, world z, 0), not of unit length.</summary>
    public Vector3 moveDirection;

    /// <summary>Steering has started.</summary>
    public bool isStartMove;

    /// <summary>The most recently started turn.</summary>
    public TaskHandle? smoothChangeDirectionTask;

    private bool missingMatchReported;

    // Every turn this snake has had under way at once, each used again once its task has ended.
    private readonly List<Turn> turns = new();

    private SnakeController? Controller => snakeController ??= GetComponent<SnakeController>();
    private SnakeStateManager? State => snakeStateManager ??= GetComponent<SnakeStateManager>();

    protected override void Start()
    {
        snakeController = GetComponent<SnakeController>();
        snakeStateManager = GetComponent<SnakeStateManager>();
        if (snakeController == null) Log.Error($"AISnakeController: '{Entity.Name}' has no SnakeController to steer.");
    }

    protected override void Update()
    {
        if (isStartMove || Match() is not { isGameStart: true }) return;
        StartMove();
        isStartMove = true;
    }

    /// <summary>Gives the snake a random first heading (a random unit direction, flattened) and schedules the heading changes.</summary>
    public void StartMove()
    {
        var n = MathX.SafeNormalize(Host.Random.InsideUnitSphere);
        SetSteering(new Vector3(n.X, n.Z, 0f));
        float delay = Host.Random.Range(MinChangeInterval, MaxChangeInterval);
        float rate = Host.Random.Range(MinChangeInterval, MaxChangeInterval);
        // One schedule per snake, even if steering is started again.
        CancelInvoke(nameof(ChangeDirection));
        InvokeRepeating(nameof(ChangeDirection), delay, rate);
    }

    /// <summary>Picks a new heading (chase or wander), turns to it, and after a chase from afar may boost the snake.</summary>
    public void ChangeDirection()
    {
        var match = Match();
        bool over = match is { isGameOver: true };
        var target = match?.playerHead;
        bool hasTarget = target != null && !target.IsDestroyed;
        // With the player's head gone (a lost match) there is nothing to chase.
        float d = hasTarget ? Vector3.Distance(Entity.Position, target!.Position) : 0f;

        bool chase = hasTarget && (d > ChaseDistance || (Host.Random.Value < NearChaseChance && !over));

        Vector3 newDirection;
        if (chase)
        {
            var v = MathX.SafeNormalize(target!.Position - Entity.Position);
            newDirection = new Vector3(v.X, v.Z, 0f);
        }
        else
        {
            var r = Host.Random.OnUnitSphere;
            newDirection = new Vector3(r.X, r.Y, 0f);
        }
        smoothChangeDirectionTask = StartTurn(newDirection, TurnDuration);

        if (!chase) return;
        float u = Host.Random.Value;
        if (d > ChaseDistance && u < BoostChance && !over) Boost();
    }

    /// <summary>Reverses the heading at once and holds it reversed for <see cref="TurnDuration"/> seconds of game time.</summary>
    public void NegativeDirection()
    {
        moveDirection = -moveDirection;
        // The turn reads its start after the reversal: start and target agree, so it writes
        // the reversed vector at once and, writing after every turn started before it, holds it.
        smoothChangeDirectionTask = StartTurn(moveDirection, TurnDuration);
    }

    private TaskHandle StartTurn(Vector3 newDirection, float duration)
    {
        Turn? turn = null;
        foreach (var spare in turns)
            if (spare.Handle is not { IsRunning: true }) { turn = spare; break; }
        if (turn == null)
        {
            if (AllocationSites.Enabled) AllocationSites.NewHigh("a snake's turns");
            turns.Add(turn = new Turn(this));
        }
        turn.Begin(newDirection, duration);
        return turn.Handle = StartTask(turn, turn.Handle);
    }

    /// <summary>
    /// A turn: from the vector at its start to the new one over the duration in game time, one
    /// write a tick (the first inside the call that starts it); it ends in the tick the time is up.
    /// </summary>
    private sealed class Turn(AISnakeController steering) : IEnumerator
    {
        private Vector3 start, newDirection;
        private float duration, elapsed;

        /// <summary>The task that runs the turn; the turn is free again once it has ended.</summary>
        public TaskHandle? Handle;

        public object? Current => null;

        public void Begin(Vector3 direction, float seconds)
        {
            start = steering.moveDirection;
            newDirection = direction;
            duration = seconds;
            elapsed = 0f;
        }

        public bool MoveNext()
        {
            if (!(elapsed < duration)) return false;
            steering.SetSteering(start + (newDirection - start) * (elapsed / duration));
            elapsed += steering.Time.DeltaTime;
            return true;
        }

        public void Reset() => throw new NotSupportedException();
    }

    private void Boost()
    {
        var state = State;
        var controller = Controller;
        if (state == null || controller == null) return;
        // 1, 2 or 3 steps; 4 only on a draw of exactly 4.
        int steps = (int)Host.Random.Range(1f, 4f);
        for (int i = 0; i < steps; i++)
        {
            // Like every other level change, each step reaches the ranking through the level's
            // setter, or the top three and the end table would show a level the label left behind.
            state.currentSnakeLevel += BoostLevels;
            controller.IncreaseLength();
        }
    }

    private void SetSteering(Vector3 direction)
    {
        moveDirection = direction;
        if (Controller is { } controller) controller.moveDirection = direction;
    }

    private IMatchState? Match()
    {
        var match = Singletons.Of<IMatchState>();
        if (match != null) return match;
        if (!missingMatchReported)
        {
            missingMatchReported = true;
            Log.Error($"AISnakeController: no match controller is running, so '{Entity.Name}' cannot tell when the match starts or where the player is.");
        }
        return null;
    }

    /// <summary>The operations scheduled by name: the heading change.</summary>
    protected override Action? NamedOperation(string operationName) =>
        operationName == nameof(ChangeDirection) ? ChangeDirection : base.NamedOperation(operationName);
}
