using System.Collections;
using System.Numerics;
using SnakeArena.Engine;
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
/// <para>The power-up, wall and snake-fight rules are not in the game yet: those contacts are
/// recognised and their handlers called, and the handlers change nothing.</para>
/// </remarks>
public sealed class SnakeCollisionManager : Component
{
    public const string EatFeedNotReadyLog = "EatFeed时初始化为完成!";

    public SnakeStateManager? snakeStateManager;
    public SnakeController? snakeController;

    /// <summary>The computer snake's steering; empty on the player's snake.</summary>
    public AISnakeController? aISnakeController;

    /// <summary>The scene's item spawner, whose food count each meal lowers.</summary>
    public ItemSpawnerManager? itemSpawnerManager;

    /// <summary>The head's effects component (an <c>FXManager</c>).</summary>
    public Component? fXManager;

    public TaskHandle? eatMagnetTask;
    public TaskHandle? eatShieldTask;
    public TaskHandle? eatSpeedUpTask;

    /// <summary>The push-back task running, or none.</summary>
    public TaskHandle? collisionWallTask;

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
        fXManager = LateBound.OnEntity(Entity, LateBound.FXManager);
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
                if (state is { isMagnet: false }) eatMagnetTask = StartTask(EatMagnet(other));
                break;
            case Tags.Shield:
                if (state is { isShield: false }) eatShieldTask = StartTask(EatShield(other));
                break;
            case Tags.SpeedUp:
                if (state is { isSpeedUp: false }) eatSpeedUpTask = StartTask(EatSpeedUp(other));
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
            if (IsPlayer) PlayEatClip();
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
            PoolMgr.Instance.Push(temporaryMagnetFX);
            temporaryMagnetFX = null;
        }
        if (temporaryShieldFX != null)
        {
            PoolMgr.Instance.Push(temporaryShieldFX);
            temporaryShieldFX = null;
        }
        temporarySpeedUpFX?.SetActive(false);
        isEatingMagnet = isEatingShield = isEatingSpeedUp = false;
        if (snakeStateManager is { } state) state.isShield = state.isMagnet = state.isSpeedUp = false;
    }

    // ---- Power-ups: recognised, no effect yet ------------------------------------------------

    public IEnumerator EatMagnet(Collider collider)
    {
        yield break;
    }

    public IEnumerator EatShield(Collider collider)
    {
        yield break;
    }

    public IEnumerator EatSpeedUp(Collider collider)
    {
        yield break;
    }

    /// <summary>The revival shield, started by name ("Shield") after a revival.</summary>
    public IEnumerator Shield()
    {
        yield break;
    }

    // ---- Walls and other snakes: recognised, no effect yet ------------------------------------

    public void CollisionWall(Collider collider)
    {
    }

    public void CollisionSnakeHead(Collider collider)
    {
    }

    public void CollisionSnakeBody(Collider collider)
    {
    }

    public IEnumerator MoveToTargetPosition(Vector3 targetPosition, float smoothTime)
    {
        yield break;
    }

    private static bool IsMatchStarted() => Singletons.Of<IMatchState>() is { isGameStart: true };

    private static void PlayEatClip()
    {
        // MusicManager.instance.PlayOneShot(MusicManager.instance.eat)
        var music = LateBound.Instance(LateBound.MusicManager);
        if (music != null) LateBound.Call(music, "PlayOneShot", LateBound.Get(music, "eat"));
    }
}
