using SnakeArena.Engine;
using SnakeArena.Game.Progression;

namespace SnakeArena.Game.Snake;

/// <summary>
/// A snake's level and the movement figures its chain and its contacts read: speeds, turn
/// rate, spacing, magnet radius, the starting length, the power-up flags and the display
/// name. Lives on the head entity, beside <see cref="SnakeController"/>.
/// </summary>
/// <remarks>
/// <para>A snake is the player's exactly when its root entity (the head's parent) is tagged
/// "Player". Speeds are world units per second applied once per tick times the fixed step
/// length, so 9 moves a head up to 0.18 units a tick.</para>
/// <para>Order on the first frame: the body set-up reads <see cref="snakeLength"/>, so it asks
/// for <see cref="EnsureFirstFrameSetUp"/> before it builds the chain; whichever of the two
/// components has its first frame first runs the state's first-frame set-up, exactly once.
/// The order of components on the head therefore cannot leave the player's snake built
/// from a length that was never computed.</para>
/// <para>The state tells the camera rig, the leaderboard and the match controller what
/// happens through <see cref="SnakeEvents"/>, synchronously: setting the level asks for the
/// camera (the player's, in a band), adds the bump, then reports the level. Before its first
/// frame a snake asks nothing of the camera and reports no death.</para>
/// </remarks>
public sealed class SnakeStateManager : Component
{
    /// <summary>The player's display name and leaderboard key in every table.</summary>
    public const string PlayerName = "玩家";

    public const float PlayerBaseSpeed = 9f;
    public const float EnemySpeed = 8.5f;
    public const float NodeRotationSpeed = 10f;
    public const float BaseMagneticRange = 10f;
    public const float UpgradeStep = 0.1f;
    public const float StartingPartDistance = 0.6f;
    public const float PartDistanceStep = 0.005f;

    /// <summary>What the camera check adds to the level on entering a band.</summary>
    public const float CameraBandBump = 2f;

    /// <summary>Kind of snake; comes from the head template, never set by code.</summary>
    public SnakeType snakeType;

    private float _currentSnakeLevel;

    /// <summary>Base head speed of the player's snake.</summary>
    public float moveSpeed;

    /// <summary>Head speed in use.</summary>
    public float currentmoveSpeed;

    /// <summary>Segment follow speed in use.</summary>
    public float currentnodeMoveSpeed;

    /// <summary>Factor of the per-tick turn of a segment toward its target heading, times the fixed step.</summary>
    public float currentnodeRotationSpeed;

    /// <summary>Radius of the magnet power-up.</summary>
    public float magneticRange;

    /// <summary>Spacing kept between consecutive segments.</summary>
    public float bodyPartDistance;

    /// <summary>Length figure from the level; the body set-up runs this many plus one growth steps.</summary>
    public int snakeLength;

    public bool isShield, isMagnet, isSpeedUp;

    /// <summary>Display name and leaderboard key; "" until set.</summary>
    public string name = "";

    private bool firstFrameSetUpDone;
    private bool listenersKnown;
    private SnakeEvents? events;
    private bool missingPrefsReported;

    /// <summary>
    /// The level. Setting it stores the value and, for the player's snake only, runs the
    /// camera check, which may add <see cref="CameraBandBump"/> to what was stored; then the
    /// level as stored is reported (<see cref="SnakeEvents.LevelChanged"/>).
    /// </summary>
    public float currentSnakeLevel
    {
        get => _currentSnakeLevel;
        set
        {
            _currentSnakeLevel = value;
            if (IsPlayer) CheckCameraHeigh();
            Events.RaiseLevelChanged(this);
        }
    }

    private SnakeEvents Events => events ??= SnakeEvents.Of(Host);

    /// <summary>The snake's root entity carries the tag "Player".</summary>
    public bool IsPlayer => this.IsPlayerSnake();

    protected override void Start() => EnsureFirstFrameSetUp();

    /// <summary>
    /// Runs the first-frame set-up (initialisation; from then on the camera rig and the match
    /// controller hear this snake) if it has not run yet; later calls do nothing.
    /// </summary>
    public void EnsureFirstFrameSetUp()
    {
        if (firstFrameSetUpDone) return;
        firstFrameSetUpDone = true;
        SnakeStateInit();
        listenersKnown = true;
    }

    /// <summary>(Re)initialises the figures from the stored upgrades (the player's) or fixed values, and registers the snake on the leaderboard.</summary>
    public void SnakeStateInit()
    {
        if (IsPlayer)
        {
            name = PlayerName;
            ReadUpgrades(out int initialLevel, out int speedLevel, out int magnetLevel);
            moveSpeed = PlayerBaseSpeed + UpgradeStep * speedLevel;
            magneticRange = BaseMagneticRange + UpgradeStep * magnetLevel;
            currentSnakeLevel = initialLevel;
            currentnodeRotationSpeed = NodeRotationSpeed;
            currentmoveSpeed = currentnodeMoveSpeed = moveSpeed;
        }
        else
        {
            // Level and name stay: the spawner sets both before it initialises.
            currentmoveSpeed = currentnodeMoveSpeed = EnemySpeed;
            currentnodeRotationSpeed = NodeRotationSpeed;
            magneticRange = BaseMagneticRange;
        }

        isShield = isMagnet = isSpeedUp = false;
        bodyPartDistance = StartingPartDistance;
        snakeLength = LengthForLevel(currentSnakeLevel);

        // Registers the snake on the leaderboard (a computer snake's level was not set here).
        Events.RaiseLevelChanged(this);
    }

    /// <summary>The length figure of a level: its whole part (toward zero) divided by 5, plus 2.</summary>
    public static int LengthForLevel(float level) => (int)level / 5 + 2;

    /// <summary>Clears the three power-up flags.</summary>
    public void Init()
    {
        isShield = isMagnet = isSpeedUp = false;
    }

    /// <summary>Widens the segment spacing by one growth step's share.</summary>
    public void UpdatebodyPartDistance()
    {
        bodyPartDistance += PartDistanceStep;
    }

    /// <summary>Reports this snake's death (<see cref="SnakeEvents.Died"/>): a computer snake is replaced by a weaker one, the player's ends the match.</summary>
    public void Death()
    {
        if (!listenersKnown || !Events.HasDeathListener)
        {
            Log.Error($"SnakeStateManager: '{name}' died with no match controller to report to.");
            return;
        }
        Events.RaiseDied(this);
    }

    /// <summary>The camera band the level lies in, both ends included, and the camera size it asks for; null outside every band.</summary>
    public static float? CameraSizeForLevel(float level) => level switch
    {
        >= 50f and <= 52f => 25f,
        >= 200f and <= 202f => 35f,
        >= 400f and <= 402f => 42f,
        _ => null,
    };

    private void CheckCameraHeigh()
    {
        if (CameraSizeForLevel(_currentSnakeLevel) is not float size) return;
        // Before the first frame (or in a scene without a camera rig) no rig hears the request;
        // the zoom is skipped and the bump still applies, so the level comes out the same.
        if (listenersKnown) Events.RaiseCameraBandEntered(this, size);
        _currentSnakeLevel += CameraBandBump;
    }

    private void ReadUpgrades(out int initialLevel, out int speedLevel, out int magnetLevel)
    {
        var prefs = PlayerPrefsManager.instance;
        if (prefs != null)
        {
            initialLevel = prefs.snakeInitialLevel;
            speedLevel = prefs.snakeSpeedLevel;
            magnetLevel = prefs.snakeMagnetLevel;
            return;
        }
        // A fresh installation stores 1 for every upgrade; a scene without the manager plays as one.
        if (!missingPrefsReported)
        {
            missingPrefsReported = true;
            Log.Error("SnakeStateManager: no preferences manager is running, so the player's snake starts from upgrade level 1 of each upgrade.");
        }
        initialLevel = speedLevel = magnetLevel = 1;
    }
}
