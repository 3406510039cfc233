using System.Collections;
using System.Numerics;

namespace SnakeArena.Engine;

/// <summary>
/// A piece of behaviour attached to an entity.
/// </summary>
/// <remarks>
/// The lifecycle, in the order the engine calls it:
/// <list type="number">
/// <item><see cref="Awake"/> once, when the component first finds its entity active in the
/// hierarchy (at once when added to an active entity; for a template copy or a scene,
/// after the whole tree has been built).</item>
/// <item><see cref="OnEnable"/> right after Awake and every time the entity becomes active
/// again (or the component is enabled again).</item>
/// <item><see cref="Start"/> once, at the beginning of the next tick, before the
/// component's first <see cref="Update"/>.</item>
/// <item>Every tick: <see cref="OnTriggerEnter"/> for contacts that began in the physics
/// step, then <see cref="Update"/>, then due tasks, then <see cref="LateUpdate"/>.</item>
/// <item><see cref="OnDisable"/> when the entity leaves the active hierarchy or the
/// component is disabled; the component's tasks end for good.</item>
/// <item><see cref="OnDestroy"/> at the end of the tick in which the entity (or component)
/// was destroyed, only if Awake had run.</item>
/// </list>
/// A component of an entity that is inactive when created gets Awake and OnEnable when the
/// entity is first activated. A component that is marked for destruction (itself or its
/// entity) before its first frame gets no Start, no Update and no LateUpdate: a component that
/// removes its own entity in Awake does nothing more.
/// </remarks>
public abstract class Component
{
    internal Entity? entity;
    private bool enabled = true;

    internal bool awoken;
    internal bool started;
    internal bool enabledCalled;
    internal bool startQueued;
    internal bool destroyQueued;
    internal long order;
    // The running tasks and the pending invocations of this component (see TaskRunner).
    internal TaskHandle? firstTask;
    internal TaskRunner.Invocation? firstInvocation;

    public Entity Entity => entity ?? throw new InvalidOperationException("The component is not attached.");
    public GameHost Host => Entity.World.Host;
    public FrameClock Time => Host.Time;

    public string Name => Entity.Name;
    public string Tag => Entity.Tag;
    public bool CompareTag(string tag) => Entity.CompareTag(tag);

    public bool IsDestroyed { get; internal set; }

    /// <summary>
    /// Goes up each time the engine ends all of this component's tasks: its entity left the
    /// active hierarchy, the component was destroyed, or <see cref="StopAllTasks"/> was called.
    /// Work that a component schedules by other means compares it to end exactly when its
    /// tasks would.
    /// </summary>
    public int TaskEpoch { get; internal set; }

    /// <summary>
    /// Not destroyed, and of the host running on this thread: a reference kept from an earlier
    /// test or run never counts as live.
    /// </summary>
    public bool IsAlive => !IsDestroyed && entity is { IsDestroyed: false } e && e.World.Host == GameHost.Current && !e.World.Host.IsDisposed;

    /// <summary>Enabled and on an entity that is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => enabled && !IsDestroyed && entity is { ActiveInHierarchy: true };

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            Host.Lifecycle.ComponentEnabledChanged(this);
        }
    }

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnTriggerEnter(Collider other) { }

    // ---- Operations by name -------------------------------------------------------------
    // The game's rules start tasks, schedule calls and deliver the host SDK's callbacks by an
    // operation's name. A component lists the names it answers to here, so nothing is looked
    // up by reflection; a subclass adds its own and falls back to its base's.

    /// <summary>The routine the named task operation of this component runs, or null when it has no task by that name.</summary>
    protected internal virtual IEnumerator? NamedTask(string operationName) => null;

    /// <summary>The named operation (no arguments) of this component, or null when it has none by that name.</summary>
    protected internal virtual Action? NamedOperation(string operationName) => null;

    // ---- Finding things ---------------------------------------------------------------

    public T? GetComponent<T>() where T : class => Entity.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => Entity.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => Entity.GetComponentInParent<T>();
    public T AddComponent<T>() where T : Component, new() => Entity.AddComponent<T>();

    // ---- Tasks ------------------------------------------------------------------------

    /// <summary>Starts a task; its first step runs before this call returns.</summary>
    public TaskHandle StartTask(IEnumerator routine) => Host.Tasks.Start(this, routine, null);

    /// <summary>
    /// Starts a task as <see cref="StartTask(IEnumerator)"/> does, in <paramref name="reuse"/> if
    /// that handle has ended, so that work started again and again allocates no handle; otherwise
    /// in a new one. Returns the handle used. For a caller that is the handle's only holder:
    /// anyone else who kept it sees the new task in it.
    /// </summary>
    public TaskHandle StartTask(IEnumerator routine, TaskHandle? reuse) => Host.Tasks.Start(this, routine, null, reuse);

    /// <summary>Starts the task returned by the named operation of this component (no arguments).</summary>
    public TaskHandle? StartTask(string operationName)
    {
        var routine = TaskRunner.CreateByName(this, operationName);
        return routine == null ? null : Host.Tasks.Start(this, routine, operationName);
    }

    public void StopTask(TaskHandle? handle)
    {
        if (handle != null) Host.Tasks.Stop(handle);
    }

    /// <summary>Stops every running task that was started by the named operation.</summary>
    public void StopTask(string operationName) => Host.Tasks.StopByName(this, operationName);

    public void StopAllTasks() => Host.Tasks.StopAll(this);

    /// <summary>Calls the named operation after <paramref name="delay"/> seconds of game time, then every <paramref name="repeatRate"/> seconds.</summary>
    public void InvokeRepeating(string operationName, float delay, float repeatRate) =>
        Host.Tasks.InvokeRepeating(this, operationName, delay, repeatRate);

    /// <summary>Calls the named operation once after <paramref name="delay"/> seconds of game time.</summary>
    public void Invoke(string operationName, float delay) => Host.Tasks.InvokeRepeating(this, operationName, delay, -1);

    public void CancelInvoke() => Host.Tasks.CancelInvoke(this, null);
    public void CancelInvoke(string operationName) => Host.Tasks.CancelInvoke(this, operationName);
    public bool IsInvoking(string operationName) => Host.Tasks.IsInvoking(this, operationName);

    // ---- Conveniences -------------------------------------------------------------------

    public Vector3 Position { get => Entity.Position; set => Entity.Position = value; }

    public override string ToString() => $"{GetType().Name} on {entity?.Name ?? "(detached)"}";
}
