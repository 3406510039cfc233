using System.Numerics;
using SnakeArena.Engine;

namespace SnakeArena.Game.Arena;

/// <summary>
/// The size of one host's arena: the radius of the wall's inner face round <see cref="ArenaWall.Centre"/>.
/// The scene builds its floor, wall, spawn discs and minimap for it, and every head's wall checks
/// read it. A normal match has the wall at <see cref="ArenaWall.InnerRadius"/>; a larger arena
/// (a crowd of a hundred snakes, for instance) is set before the scene is built.
/// </summary>
public sealed class ArenaBounds
{
    /// <summary>The smallest wall the scene can be built for: the spawn discs lie 20 inside it.</summary>
    public const float MinRadius = 40f;

    /// <summary>How far inside the wall the spawn discs of snakes and items end.</summary>
    public const float SpawnMargin = 20f;

    private float innerRadius = ArenaWall.InnerRadius;

    public static ArenaBounds Of(GameHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        return host.GetService(static () => new ArenaBounds());
    }

    public Vector3 Centre => ArenaWall.Centre;

    /// <summary>Radius of the wall's inner face; takes effect when the scene is next built (the heads' checks read it at once).</summary>
    public float InnerRadius
    {
        get => innerRadius;
        set
        {
            if (!float.IsFinite(value) || value < MinRadius)
                throw new ArgumentOutOfRangeException(nameof(value), value, $"The arena's wall radius must be a finite number of at least {MinRadius}.");
            innerRadius = value;
        }
    }

    /// <summary>Radius of the discs that computer snakes and items are placed in.</summary>
    public float SpawnRadius => innerRadius - SpawnMargin;
}
