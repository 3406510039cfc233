using System.Collections;
using System.Numerics;
using System.Runtime.InteropServices;
using SnakeArena.Engine;
using SnakeArena.Game.Presentation;
using SnakeArena.Game.Progression;

namespace SnakeArena.Game.Snake;

/// <summary>
/// Owns a snake's body: the chain of segment entities (body segments, then one tail) that
/// follow the head. Builds the chain on the first frame, moves the head every tick along the
/// steering vector, drags every segment after its predecessor, and grows and shrinks the
/// chain one segment at a time.
/// </summary>
/// <remarks>
/// <para>The head is the first child of the snake's root entity; segments are the root's
/// children too, siblings of the head, and come from and go back to the object pool.</para>
/// <para>Movement is applied once per tick and scaled by the fixed step length, not by the
/// frame time, so snakes keep moving while game time is frozen; only the match controller's
/// <c>isGameOver</c> stops them, and <c>isGameStart</c> false keeps them still.</para>
/// <para>Invariants after set-up, a growth step and a shrink step: <see cref="tail"/> is the
/// last entry of <see cref="bodyParts"/>, <see cref="targetPositions"/> has one entry per
/// segment, and every segment is an active child of the root.</para>
/// </remarks>
public sealed class SnakeController : Component
{
    public const string EatTrigger = "Eat";
    public const string LevelUpEffect = "LevelUp";
    public const string StartOrderBug = "Start函数顺序BUG!";
    public const float GrowthScaleStep = 0.01f;
    public const float GrowthSpeedStep = 0.02f;
    public const float SegmentScaleDuration = 0.1f;
    public const float SegmentScaleDelayStep = 0.03f;


    /// <summary>Body segment template of this head's look.</summary>
    public Template? bodyPartTemplate;

    /// <summary>Tail template of this head's look.</summary>
    public Template? tailPartTemplate;

    /// <summary>The on-screen joystick; the player's snake only.</summary>
    public SnakeMoveController? joystick;

    public SnakeStateManager? snakeStateManager;

    /// <summary>The effects component of the head.</summary>
    public IHeadEffects? fXManager;

    /// <summary>The first animator on the head or among its children; takes the "Eat" trigger.</summary>
    public Animator? animator;

    /// <summary>The chain from the head: body segments, then the tail.</summary>
    public List<Entity> bodyParts = new();

    /// <summary>Steering vector: (world x, world z, 0); its length scales the head's speed.</summary>
    public Vector3 moveDirection;

    /// <summary>Always the last entry of <see cref="bodyParts"/>.</summary>
    public Entity? tail;

    /// <summary>One follow target per segment, same order; cleared and refilled in place every tick.</summary>
    public List<Vector3> targetPositions = new();

    /// <summary>The running per-tick movement task.</summary>
    public TaskHandle? snakeTask;

    /// <summary>The most recently started growth task.</summary>
    public TaskHandle? increaseLengthTask;

    /// <summary>The set-up has finished.</summary>
    public bool IsInited { get; private set; }

    // The swell waves this snake's growth steps started and that have not run their course.
    private readonly List<SwellWave> waves = new();
    // The wave the latest growth step started, and which of its runs that was: later steps of the same tick join it.
    private SwellWave? latestWave;
    private long latestSwellRun;

    // Every growth step this snake has had under way at once, each used again once its task has
    // ended; and the movement task's routine. Steps and movement allocate nothing once made.
    private readonly List<GrowthStep> growthSteps = new();
    private Movement? movement;
    private TaskHandle? movementTask;

    private bool templatesLookedUp;
    private bool missingTemplateReported;

    // The culling's group for the segments' renderers (null without a culling manager): the chain
    // step keeps its boxes as it writes the segments' placements.
    private RenderGroup? renderGroup;

    private SnakeStateManager? State => snakeStateManager ??= GetComponent<SnakeStateManager>();

    /// <summary>The snake's root entity carries the tag "Player".</summary>
    public bool IsPlayer => this.IsPlayerSnake();

    // ---- Lifecycle ------------------------------------------------------------------------

    protected override void Awake()
    {
        if (IsPlayer) joystick = Host.FindObjectOfType<SnakeMoveController>();
    }

    protected override void Start()
    {
        SnakeInit();
        StopTask(snakeTask);
        SnakeStart();
    }

    protected override void OnEnable()
    {
        // Deactivation ended the movement task (the revival offer hides the player's snake).
        if (!IsInited) return;
        StopTask(snakeTask);
        SnakeStart();
    }

    protected override void OnDisable()
    {
        StopTask(snakeTask);
        snakeTask = null;
        SwellWave.KeepStopped(waves);
    }

    protected override void OnDestroy()
    {
        SwellWave.KeepStopped(waves);
        renderGroup?.Dispose();
        renderGroup = null;
        // The engine has ended this snake's tasks: its growth steps serve the snakes that come.
        SpareGrowthSteps.Of(Host).Keep(growthSteps);
    }

    // ---- Set-up -----------------------------------------------------------------------------

    private void SnakeInit()
    {
        renderGroup ??= VisibilityManager.Of(Host)?.NewGroup();
        LookUpTemplates();
        snakeStateManager = GetComponent<SnakeStateManager>();
        fXManager = GetComponent<IHeadEffects>();
        animator = GetComponentInChildren<Animator>();
        // The joystick may have been built after the snake in the scene.
        if (joystick == null && IsPlayer) joystick = Host.FindObjectOfType<SnakeMoveController>();

        // The chain's length comes from the state's first-frame initialisation, which must
        // therefore have run, whichever of the two components the engine starts first.
        snakeStateManager?.EnsureFirstFrameSetUp();

        int steps = (snakeStateManager?.snakeLength ?? 0) + 1;
        // The chain's lists take the room the set-up's doubling would end with at once, instead of
        // each size on the way (a computer snake replaced in a crowd sets up two hundred segments
        // in this frame); later growth finds the room it found before.
        if (steps > 0)
        {
            bodyParts.EnsureCapacity(Room(bodyParts.Count + steps + 1));
            targetPositions.EnsureCapacity(Room(bodyParts.Count + steps + 1));
            growthSteps.EnsureCapacity(Room(growthSteps.Count + steps));
        }
        SnakeLengthChange(steps);
        BodyInit();
        UpdateTargetPositions();
        IsInited = true;
    }

    // What a list that starts at four places and doubles has once it holds the count.
    private static int Room(int count) => count <= 4 ? 4 : (int)System.Numerics.BitOperations.RoundUpToPowerOf2((uint)count);

    private void LookUpTemplates()
    {
        if (templatesLookedUp) return;
        templatesLookedUp = true;
        var headName = HeadName;
        var resources = Host.FindObjectOfType<ResourcesManager>();
        if (resources == null)
        {
            missingTemplateReported = true;
            Log.Error($"SnakeController: no resource catalogue in the scene to take the body and tail of '{headName}' from; the snake has no segments.");
            return;
        }
        // The catalogue logs a name it does not hold; that one line is the report of a missing template.
        bodyPartTemplate = resources.GetSnakeBody(headName);
        tailPartTemplate = resources.GetSnakeTail(headName);
        missingTemplateReported = bodyPartTemplate == null || tailPartTemplate == null;
    }

    /// <summary>The name of the head's template (a head built directly is named after its look).</summary>
    private string HeadName => Entity.SourceTemplate?.Name ?? Entity.Name;

    private void SnakeStart() => snakeTask = movementTask = StartTask(movement ??= new Movement(this), movementTask);

    private void BodyInit() => tail = bodyParts.Count > 0 ? bodyParts[^1] : null;

    private void ReconnectTail() => tail = bodyParts.Count > 0 ? bodyParts[^1] : null;

    // ---- Following -----------------------------------------------------------------------

    /// <summary>The movement task: one move of the head and one step of the chain a tick, for as long as it runs.</summary>
    private sealed class Movement(SnakeController snake) : IEnumerator
    {
        public object? Current => null;

        public bool MoveNext()
        {
            snake.Move();
            return true;
        }

        public void Reset() { }
    }

    private void Move()
    {
        if (Singletons.Of<IMatchState>() is not { isGameStart: true }) return;
        if (joystick != null && IsPlayer)
        {
            var input = joystick.inputDirection;
            moveDirection = new Vector3(input.X, input.Y, 0f);
        }
        var heading = new Vector3(moveDirection.X, 0f, moveDirection.Y);
        // The head turns at once; smooth turning is the segments' business.
        Entity.Rotation = Rotations.LookRotation(heading);
        if (Singletons.Of<IMatchState>() is not { isGameOver: true })
        {
            float speed = State?.currentmoveSpeed ?? 0f;
            Entity.Position += heading * (speed * Time.FixedDeltaTime);
            UpdateBodyParts();
        }
    }

    /// <summary>Recomputes every follow target: the head's position for the first segment, one spacing behind the predecessor along its forward axis for the others.</summary>
    private void UpdateTargetPositions()
    {
        targetPositions ??= new List<Vector3>(bodyParts.Count);
        targetPositions.Clear();
        float spacing = State?.bodyPartDistance ?? 0f;
        var parts = bodyParts;
        int count = parts.Count;
        if (count == 0) return;
        targetPositions.Add(Entity.Position);
        for (int i = 1; i < count; i++)
        {
            var previous = parts[i - 1];
            targetPositions.Add(previous.Position - previous.Forward * spacing);
        }
    }

    // How far ahead the step asks for segments' memory.
    private const int PrefetchAhead = 6;

    /// <summary>One step of the chain: targets from the positions before anything moves, then every segment turns and moves toward its target.</summary>
    /// <remarks>
    /// The two passes are run as one: a segment's follower's target is taken from where the
    /// segment stands just before it moves, which is where it stood before the step began.
    /// Under a root that is neither turned nor scaled (every snake of the game) the segments'
    /// local placement is their placement relative to the root's position, and is read and
    /// written directly.
    /// </remarks>
    private void UpdateBodyParts()
    {
        var state = State;
        var parts = bodyParts;
        var targets = targetPositions ??= new List<Vector3>(parts.Count);
        if (state == null)
        {
            UpdateTargetPositions();
            return;
        }
        int count = parts.Count;
        if (count == 0)
        {
            targets.Clear();
            return;
        }

        float spacing = state.bodyPartDistance;
        float step = Time.FixedDeltaTime;
        float turn = MathX.Clamp01(state.currentnodeRotationSpeed * step);
        float reach = state.currentnodeMoveSpeed * step;
        var root = Entity.Parent;
        bool plainRoot = RenderGroup.IsPlainRoot(root);
        var origin = root?.Position ?? Vector3.Zero;

        CollectionsMarshal.SetCount(targets, count);
        var targetSpan = CollectionsMarshal.AsSpan(targets);
        var partSpan = CollectionsMarshal.AsSpan(parts);
        var target = Entity.Position;

        // The culling's boxes round each stretch of the chain, filled with the positions written.
        var group = renderGroup;
        group?.Follow(parts, root);
        bool clean = false;
        var boxes = group != null ? group.BeginStep(out clean) : default;
        bool allLocal = plainRoot;
        float turnMax = 0f;

        // In a crowded arena the segments' entities are scattered over memory that other work
        // has pushed out of the caches: ask for a few segments ahead while this one is stepped,
        // for the two or three lines of each that the write touches.
        for (int i = 0; i < PrefetchAhead && i < partSpan.Length; i++) CacheHint.PrefetchEntity(partSpan[i]);
        for (int i = 0; i < partSpan.Length; i++)
        {
            var segment = partSpan[i];
            if (i + PrefetchAhead < partSpan.Length) CacheHint.PrefetchEntity(partSpan[i + PrefetchAhead]);
            targetSpan[i] = target;
            bool local = plainRoot && segment.Parent == root;
            var position = local ? segment.LocalPosition + origin : segment.Position;
            var rotation = local ? segment.LocalRotation : segment.Rotation;
            var nextTarget = position - Vector3.Transform(Vector3.UnitZ, rotation) * spacing;

            ChainStep.Step(rotation, position, target, turn, reach, out var newRotation, out var newPosition);
            // One change of placement for both: one version and one notice to the physics world;
            // the group counted the step's writes as one when it began.
            if (local) segment.SetLocalPositionAndRotation(newPosition - origin, newRotation, group);
            else
            {
                segment.Rotation = newRotation;
                segment.Position = newPosition;
                allLocal = false;
            }
            if (boxes.Length > 0)
            {
                ref var box = ref boxes[i / RenderGroup.ChunkSize];
                box.Min = Vector3.Min(box.Min, newPosition);
                box.Max = Vector3.Max(box.Max, newPosition);
                turnMax = MathF.Max(turnMax, newRotation.LengthSquared());
            }
            target = nextTarget;
        }
        group?.EndStep(clean && allLocal && float.IsFinite(turnMax), turnMax, origin);
    }

    /// <summary>A segment step followed by a fresh set of targets.</summary>
    public void UpdateBodyPartsAndTargets()
    {
        UpdateBodyParts();
        UpdateTargetPositions();
    }

    // ---- Growth and shrinking -----------------------------------------------------------

    /// <summary>Starts <paramref name="lengthChange"/> growth steps at once; nothing for 0 or less.</summary>
    public void SnakeLengthChange(int lengthChange)
    {
        // Each step started here runs on until a tick later, so the next one's search for a free
        // step goes on from the place of the one just taken rather than from the start (a snake
        // set up with two hundred segments would look at its steps twenty thousand times).
        int from = 0;
        for (int i = 0; i < lengthChange; i++) from = StartGrowthStep(from) + 1;
    }

    /// <summary>Starts one growth step; its first part (the new segment) is done when this returns.</summary>
    public void IncreaseLength() => StartGrowthStep(0);

    // Starts a growth step in the first free one from place `from` on, or in a new one; returns its place.
    private int StartGrowthStep(int from)
    {
        GrowthStep? step = null;
        int at = from;
        for (; at < growthSteps.Count; at++)
            if (growthSteps[at].IsFree) { step = growthSteps[at]; break; }
        if (step == null)
        {
            step = SpareGrowthSteps.Of(Host).Take(this);
            if (AllocationSites.Enabled && (step == null || growthSteps.Count == growthSteps.Capacity)) AllocationSites.NewHigh("a snake's growth steps");
            at = growthSteps.Count;
            growthSteps.Add(step ??= new GrowthStep(this));
        }
        step.Begin();
        increaseLengthTask = step.Handle = StartTask(step, step.Handle);
        step.Starting = false;
        return at;
    }

    /// <summary>Plays the head's eating animation.</summary>
    public void Eat()
    {
        animator?.SetTrigger(EatTrigger);
    }

    /// <summary>
    /// One growth step, a tick apart: the new segment (inside the call that starts it), the follow
    /// targets, the head's growth and the swell, the speed-up; the task ends a tick later.
    /// </summary>
    private sealed class GrowthStep(SnakeController snake) : IEnumerator
    {
        private SnakeController? snake = snake;
        private int stage;

        /// <summary>The task that runs the step; the step is free again once it has ended.</summary>
        public TaskHandle? Handle;

        // Inside the call that starts it (its first part runs there, before its handle is known).
        public bool Starting;

        public bool IsFree => !Starting && Handle is not { IsRunning: true };

        public object? Current => null;

        public void Begin()
        {
            stage = 0;
            Starting = true;
        }

        public bool MoveNext()
        {
            if (snake is not { } chain) return false;
            switch (stage++)
            {
                case 0: return chain.GrowByOne();
                case 1: chain.UpdateTargetPositionsForGrowth(); return true;
                case 2: chain.GrowHeadAndSwell(); return true;
                case 3: chain.SpeedUpAfterGrowth(); return true;
                default: return false;
            }
        }

        public void Reset() => stage = 0;

        /// <summary>The step, ended, now serves <paramref name="owner"/> (null: none, while it is kept spare).</summary>
        public void Serve(SnakeController? owner) => snake = owner;
    }

    /// <summary>The growth steps of snakes that have gone that the host keeps for the next ones.</summary>
    internal static int SpareGrowthStepsKept(GameHost host) => host.TryGetService<SpareGrowthSteps>()?.Count ?? 0;

    /// <summary>
    /// The growth steps of snakes that have gone, with their task handles, kept by the host for the
    /// snakes that come: a replacement sets its chain up with some two hundred steps in its first
    /// frame, and takes them here rather than making new ones. A step started again in its old
    /// handle runs as one in a new handle would (see <see cref="Component.StartTask(IEnumerator, TaskHandle?)"/>).
    /// Kept, they hold nothing of the snake that went. The steps belong to the scene: its end lets go of them.
    /// </summary>
    private sealed class SpareGrowthSteps
    {
        // Enough for a few whole chains of the longest snakes; a step beyond it is left to the collector.
        private const int Most = 4096;

        private readonly Stack<GrowthStep> steps = new();

        public static SpareGrowthSteps Of(GameHost host)
        {
            var spares = host.TryGetService<SpareGrowthSteps>();
            if (spares != null) return spares;
            host.SetService(spares = new SpareGrowthSteps());
            // Made in one scene, they die young with it rather than be promoted for the next.
            host.Scenes.SceneUnloaded += _ => spares.steps.Clear();
            return spares;
        }

        /// <summary>Keeps the steps of a snake that goes, every one of them ended; the list is emptied.</summary>
        public void Keep(List<GrowthStep> ended)
        {
            foreach (var step in ended)
            {
                if (!step.IsFree || steps.Count >= Most) continue;
                // Neither the step nor its handle holds on to the snake that went.
                step.Serve(null);
                step.Handle?.Release();
                steps.Push(step);
            }
            ended.Clear();
        }

        public int Count => steps.Count;

        /// <summary>A kept step, now serving <paramref name="owner"/>; null when none is kept.</summary>
        public GrowthStep? Take(SnakeController owner)
        {
            if (!steps.TryPop(out var step)) return null;
            step.Serve(owner);
            return step;
        }
    }

    /// <summary>The first part of a growth step; false when the snake has no templates to grow from, which ends the step.</summary>
    private bool GrowByOne()
    {
        LookUpTemplates();
        if (bodyPartTemplate == null || tailPartTemplate == null)
        {
            // The missing name was logged when the templates were looked up; the snake keeps
            // what it has and the step does nothing else either.
            ReportMissingTemplates();
            return false;
        }

        ShowLevelUp();
        if (bodyParts.Count > 0)
        {
            RemoveLast();
            var behind = bodyParts.Count > 0 ? bodyParts[^1] : Entity;
            var body = AppendSegment(bodyPartTemplate, behind);
            AppendSegment(tailPartTemplate, body);
        }
        else
        {
            var body = AppendSegment(bodyPartTemplate, Entity);
            AppendSegment(tailPartTemplate, body);
        }
        ReconnectTail();
        return true;
    }

    // The follow targets as the last growth step refilled them: the placement clock then, and what
    // they were worked out from. A later step that finds nothing moved anywhere since, the same chain
    // and the same spacing would write the very same targets (a snake that grows by many segments at
    // once has as many steps refilling them in one tick).
    private long targetsClock = -1;
    private int targetsCount;
    private float targetsSpacing;
    private List<Entity>? targetsChain;
    private List<Vector3>? targetsList;

    private void UpdateTargetPositionsForGrowth()
    {
        long clock = Host.World.PlacementClock;
        float spacing = State?.bodyPartDistance ?? 0f;
        if (clock == targetsClock && bodyParts == targetsChain && targetPositions == targetsList && bodyParts.Count == targetsCount &&
            targetPositions.Count == targetsCount && spacing.Equals(targetsSpacing))
            return;
        UpdateTargetPositions();
        // Working out the targets moves nothing: the clock still stands where it was read.
        targetsClock = clock;
        targetsChain = bodyParts;
        targetsList = targetPositions;
        targetsCount = bodyParts.Count;
        targetsSpacing = spacing;
    }

    // Each place's segment component as a growth step last found it: the same one while it is on that
    // place's entity and alive, since an entity's components are only ever added after it (it is still
    // the first one the entity gives). A snake growing by many segments at once looks each one up once.
    private SnakeBodyManager?[] segmentsFound = [];
    private int segmentsFoundCount;

    private ReadOnlySpan<SnakeBodyManager?> SegmentsOfChain()
    {
        var parts = bodyParts;
        if (AllocationSites.Enabled && segmentsFound.Length < parts.Count) AllocationSites.NewHigh("a snake's chain");
        if (segmentsFound.Length < parts.Count) Array.Resize(ref segmentsFound, Math.Max(parts.Count, 2 * segmentsFound.Length));
        var found = segmentsFound;
        for (int i = 0; i < parts.Count; i++)
        {
            var segment = found[i];
            if (segment == null || segment.IsDestroyed || segment.Entity != parts[i]) found[i] = parts[i].GetComponent<SnakeBodyManager>();
        }
        // Places beyond the chain let go of what they held.
        if (parts.Count < segmentsFoundCount) Array.Clear(found, parts.Count, segmentsFoundCount - parts.Count);
        segmentsFoundCount = parts.Count;
        return found.AsSpan(0, parts.Count);
    }

    private void GrowHeadAndSwell()
    {
        var scale = Entity.LocalScale + new Vector3(GrowthScaleStep);
        Entity.LocalScale = scale;
        var kind = State?.snakeType ?? SnakeType.Enemy;
        // Every segment swells in turn, 0.03 s after the one before it: one task for the whole
        // chain, which each segment's scale task points to; the steps of one tick share it.
        var segments = SegmentsOfChain();
        TaskHandle? swell;
        if (latestWave != null && latestWave.TryJoin(latestSwellRun, Time, segments, scale, SegmentScaleDuration, SegmentScaleDelayStep))
        {
            swell = latestWave.Handle!;
        }
        else
        {
            var wave = SwellWave.Rent(Host, segments.Length);
            wave.Set(Time, segments, scale, SegmentScaleDuration, SegmentScaleDelayStep);
            swell = wave.Start(this, waves);
            latestWave = wave;
            latestSwellRun = wave.Run;
        }
        for (int i = 0; i < segments.Length; i++)
        {
            if (segments[i] is { } segment)
            {
                segment.eatTask = swell;
                segment.snakeType = kind;
            }
        }
    }

    private void SpeedUpAfterGrowth()
    {
        if (Singletons.Of<IMatchState>() is { isGameStart: true } && State is { } state)
        {
            state.currentmoveSpeed += GrowthSpeedStep;
            state.currentnodeMoveSpeed = state.currentmoveSpeed;
            state.UpdatebodyPartDistance();
        }
    }

    /// <summary>Cuts one body segment off; the tail drops a food item where it stood. Chains of one body segment and a tail stay whole.</summary>
    public void DecreaseLength()
    {
        if (ShrinkByOne()) UpdateTargetPositions();
    }

    /// <summary>
    /// <paramref name="steps"/> shrink steps one after another, as many calls of
    /// <see cref="DecreaseLength()"/> would make them (a bite that cuts the chain where it landed).
    /// </summary>
    /// <remarks>
    /// The follow targets are refilled once, after the last step: a step reads none of them, and
    /// moves nothing the next one reads but the segments it takes off and the tail it puts on, so
    /// the last refill alone finds what it would have found after every step. A cut of a hundred
    /// segments refills a chain of a hundred once instead of a hundred times.
    /// </remarks>
    public void DecreaseLength(int steps)
    {
        bool shrunk = false;
        try
        {
            for (int i = 0; i < steps; i++) shrunk |= ShrinkByOne();
        }
        finally
        {
            if (shrunk) UpdateTargetPositions();
        }
    }

    /// <summary>
    /// The shedding of a snake eaten head-on: shrink steps while the step's place is below the
    /// chain's length less one, the chain read again before every step, so that half of it goes;
    /// the follow targets refilled once at the end (see <see cref="DecreaseLength(int)"/>).
    /// </summary>
    public void ShedHalf()
    {
        bool shrunk = false;
        try
        {
            for (int i = 0; i < bodyParts.Count - 1; i++) shrunk |= ShrinkByOne();
        }
        finally
        {
            if (shrunk) UpdateTargetPositions();
        }
    }

    // One shrink step without the refill of the follow targets; false when the chain stays whole.
    private bool ShrinkByOne()
    {
        if (bodyParts.Count < 3 || tailPartTemplate == null) return false;

        bodyParts[^1].GetComponent<SnakeBodyManager>()?.Beeaten();
        RemoveLast();
        RemoveLast();

        var newTail = AppendSegment(tailPartTemplate, bodyParts[^1]);
        RenderGroup.SetScale(newTail, Entity.LocalScale);
        if (newTail.GetComponent<SnakeBodyManager>() is { } segment) segment.snakeType = State?.snakeType ?? SnakeType.Enemy;

        ReconnectTail();
        return true;
    }

    /// <summary>Takes a segment from the pool one spacing behind <paramref name="behind"/>, turned as it is, and appends it to the chain.</summary>
    private Entity AppendSegment(Template template, Entity behind)
    {
        float spacing = State?.bodyPartDistance ?? 0f;
        var rotation = behind.Rotation;
        var position = behind.Position - behind.Forward * spacing;
        var segment = PoolMgr.Instance.Get(template, position, rotation);
        if (AllocationSites.Enabled && (bodyParts.Count == bodyParts.Capacity || targetPositions is { } targets && targets.Count == targets.Capacity))
            AllocationSites.NewHigh("a snake's chain");
        segment.SetParent(Entity.Parent, keepWorldPlacement: true);
        bodyParts.Add(segment);
        renderGroup?.Append(segment, Entity.Parent);
        targetPositions ??= new List<Vector3>();
        targetPositions.Add(segment.Position);
        return segment;
    }

    /// <summary>Takes the last segment off the chain and its target off the list, and parks it in the pool.</summary>
    private void RemoveLast()
    {
        var last = bodyParts[^1];
        bodyParts.RemoveAt(bodyParts.Count - 1);
        renderGroup?.RemoveLast(last);
        if (targetPositions is { Count: > 0 }) targetPositions.RemoveAt(targetPositions.Count - 1);
        // A snake eaten head-on sheds a second time in the same step, after the winner has
        // already destroyed it: its segments go with it and are not parked.
        if (!last.IsBeingDestroyed) PoolMgr.Instance.Push(last);
    }

    /// <summary>The level-up effect and, for the player, its sound; a failure here is logged and never stops the growth.</summary>
    private void ShowLevelUp()
    {
        if (!TryShowLevelUp()) Log.Info(StartOrderBug);
    }

    private bool TryShowLevelUp()
    {
        try
        {
            // A head without its effects, or a player without the audio manager, reports the start order and grows on.
            if (fXManager is not { } fx || fx is Component { IsAlive: false }) return false;
            if (!fx.HasFX(LevelUpEffect)) fx.ShowFX(LevelUpEffect);
            if (IsPlayer)
            {
                if (MusicManager.instance is not { } music) return false;
                music.PlayOneShot(music.levelUp);
            }
            return true;
        }
        catch (Exception ex)
        {
            Log.Error($"SnakeController: the level-up effect of '{HeadName}' failed: {ex.Message}");
            return false;
        }
    }

    private void ReportMissingTemplates()
    {
        if (missingTemplateReported) return;
        missingTemplateReported = true;
        Log.Error($"SnakeController: '{HeadName}' has no body or tail template; the snake keeps the segments it has.");
    }
}
