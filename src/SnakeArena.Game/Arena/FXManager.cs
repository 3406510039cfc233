using System.Numerics;
using SnakeArena.Engine;
using SnakeArena.Game.Presentation;
using SnakeArena.Game.Snake;

namespace SnakeArena.Game.Arena;

/// <summary>
/// Shows a snake head's effects by name: takes the effect from the object pool, hangs it
/// below the head, sizes it to the head and puts it in its place. Effects therefore grow with
/// the head. Lives on the head entity.
/// </summary>
/// <remarks>
/// <para>"Eat", "Wall", "LevelUp" and the speed-up burst return themselves to the pool when
/// their particles finish (<see cref="ParticleAutoDestruction"/>); "Magnet" and "Shield" are
/// handed to the caller, which returns them; "SpeedUp" answers with the head's own lasting
/// trail "SpeedUp_fx_New", which is only switched on and off.</para>
/// <para>Names are case-sensitive; an unknown one shows nothing and yields null.</para>
/// </remarks>
public sealed class FXManager : Component, IHeadEffects
{
    public const string Eat = "Eat";
    public const string SpeedUp = "SpeedUp";
    public const string Magnet = "Magnet";
    public const string LevelUp = "LevelUp";
    public const string Wall = "Wall";
    public const string Shield = "Shield";

    public const string EatTemplate = "Eat_fx";
    public const string SpeedUpTemplate = "Upgrade_speedup_fx";
    public const string MagnetTemplate = "Magnet_fx";
    public const string LevelUpTemplate = "Upgrade_levelup_fx";
    public const string WallTemplate = "Wall_fx";
    public const string ShieldTemplate = "Shield_fx";
    public const string LastingSpeedUpName = "SpeedUp_fx_New";

    /// <summary>How long after the program's start a level-up counts as shown lately.</summary>
    public const float LevelUpThrottle = 1.5f;

    public Template? eat_FX;
    public Template? speedUp_FX;
    public Entity? speedUp_FX_Long;
    public Template? magnet_FX;
    public Template? levelUp_FX;
    public Template? wall_FX;
    public Template? shield_FX;

    /// <summary>Time mark of the level-up throttle; nothing moves it.</summary>
    public float lastCheckTime;

    private bool loaded;

    protected override void Start() => Load();

    /// <summary>Loads the templates and finds the lasting trail, once; a show before the first frame loads them itself.</summary>
    private void Load()
    {
        if (loaded) return;
        loaded = true;
        var resources = Host.FindObjectOfType<ResourcesManager>();
        if (resources == null)
        {
            Log.Error("FXManager: no resource catalogue in the scene; the head shows no effects.");
        }
        else
        {
            eat_FX = resources.GetResource(EatTemplate);
            speedUp_FX = resources.GetResource(SpeedUpTemplate);
            magnet_FX = resources.GetResource(MagnetTemplate);
            levelUp_FX = resources.GetResource(LevelUpTemplate);
            wall_FX = resources.GetResource(WallTemplate);
            shield_FX = resources.GetResource(ShieldTemplate);
        }
        speedUp_FX_Long = Entity.FindChild(LastingSpeedUpName);
        if (speedUp_FX_Long == null) Log.Error($"FXManager: the head '{Entity.Name}' has no child \"{LastingSpeedUpName}\"; a speed-up shows no trail.");
    }

    /// <summary>True only for "LevelUp" within <see cref="LevelUpThrottle"/> seconds of game time after the program started.</summary>
    public bool HasFX(string FXName) => FXName == LevelUp && Time.GameTime - lastCheckTime <= LevelUpThrottle;

    /// <summary>Shows the named effect on the head and returns it (for "SpeedUp" the lasting trail); null for any other name.</summary>
    public Entity? ShowFX(string FXName)
    {
        Load();
        switch (FXName)
        {
            case Eat: return Place(eat_FX, 1f, new Vector3(0, 0, 2.2f), turnWithHead: false);
            case SpeedUp:
                Place(speedUp_FX, 2f, null, turnWithHead: false);
                speedUp_FX_Long?.SetActive(true);
                return speedUp_FX_Long;
            case Magnet: return Place(magnet_FX, 3.7f, new Vector3(0, 0.5f, 0), turnWithHead: false);
            case LevelUp: return Place(levelUp_FX, 1.25f, null, turnWithHead: false);
            case Wall: return Place(wall_FX, 1.5f, new Vector3(0, 0.2f, 2.7f), turnWithHead: true);
            case Shield: return Place(shield_FX, 3f, new Vector3(0, 0, 0.45f), turnWithHead: false);
            default: return null;
        }
    }

    private Entity? Place(Template? template, float factor, Vector3? localPosition, bool turnWithHead)
    {
        if (template == null) return null; // the catalogue logged the missing name
        var head = Entity;
        var rotation = turnWithHead ? head.Rotation : Quaternion.Identity; // the effect templates are built unturned
        var fx = PoolMgr.Instance.Get(template, head.Position, rotation);
        fx.SetParent(head, keepWorldPlacement: true);
        fx.LocalScale = head.LocalScale * factor;
        if (localPosition is { } at) fx.LocalPosition = at;
        return fx;
    }
}
