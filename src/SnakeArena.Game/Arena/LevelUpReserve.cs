using SnakeArena.Engine;
using SnakeArena.Game.Snake;

namespace SnakeArena.Game.Arena;

/// <summary>
/// Keeps level-up effects ready in the object pool for the largest burst a computer snake can
/// show in one frame, building them beforehand, one a frame.
/// </summary>
/// <remarks>
/// An eaten computer snake is replaced by one a few levels below it, which sets its chain up in
/// its first frame: one growth step, and so one level-up effect, for each of its
/// <see cref="SnakeStateManager.LengthForLevel"/> + 1 segments. In a crowd of snakes of level
/// 1 000 that is some 200 effects at once, all built in that frame when the pool has none
/// waiting. The reserve brings the copies the pool has made up to that burst for the highest
/// level a computer snake has reached. It only builds earlier what such a burst would build
/// then (the pool keeps every copy it makes), and the pool hands a spare out only where it
/// would have built a copy: nothing is shown differently.
/// </remarks>
public sealed class LevelUpReserve : Component
{
    /// <summary>Frames between two looks for the effect's template, until one of the heads has loaded it.</summary>
    public const int LookEvery = 30;

    private Template? template;
    private float highest = float.NegativeInfinity;
    private int frames;
    private SnakeEvents? events;

    /// <summary>The copies the reserve builds up to: the first-frame burst of a snake of the highest computer level so far.</summary>
    public int Wanted => float.IsFinite(highest) ? SnakeStateManager.LengthForLevel(highest) + 1 : 0;

    protected override void Awake()
    {
        events = SnakeEvents.Of(Host);
        events.LevelChanged += OnLevelChanged;
    }

    protected override void OnDestroy()
    {
        if (events != null) events.LevelChanged -= OnLevelChanged;
    }

    private void OnLevelChanged(SnakeStateManager snake)
    {
        if (!snake.IsPlayer && snake.currentSnakeLevel > highest) highest = snake.currentSnakeLevel;
    }

    protected override void Update()
    {
        // The template the heads show, once one has loaded its effects (a missing one they report).
        if (template == null && frames++ % LookEvery == 0) template = Host.FindObjectOfType<FXManager>()?.levelUp_FX;
        if (template == null) return;
        var pool = PoolMgr.Instance;
        if (pool.Made(template) >= Wanted) return;
        // Its particles' room comes with it: the copy's emitters play as it wakes.
        pool.Prepare(template);
    }
}
