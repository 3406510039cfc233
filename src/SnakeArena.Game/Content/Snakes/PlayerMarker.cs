using System.Numerics;
using SnakeArena.Engine;

namespace SnakeArena.Game.Content.Snakes;

/// <summary>
/// What tells the player's snake from every other at a glance, the same in every look: a
/// soft white halo on the ground around its head with a ring of bright beads at its rim,
/// and a level label in its own colour drawn over every other label.
/// </summary>
public static class PlayerMarker
{
    public const string Name = "PlayerMarker";
    public const int Beads = 16;
    public const float Radius = 1.25f;

    public static readonly Color HaloColor = new(1f, 1f, 1f, 0.38f);
    public static readonly Color BeadColor = Color.FromHex("#FFFFFF");
    public static readonly Color LabelColor = Color.FromHex("#FFE066");

    /// <summary>Puts the marker under <paramref name="head"/> and sets its level label apart, if it has one.</summary>
    public static void AddTo(Entity head)
    {
        ArgumentNullException.ThrowIfNull(head);
        if (head.FindChild(Name) != null) return;

        // Just above the floor: the head hides the middle of the halo, the rim shows around it.
        var marker = new Entity(Name, head) { LocalPosition = new Vector3(0, -0.02f, 0) };
        var halo = marker.AddComponent<MeshRenderer>();
        halo.Shape = PrimitiveShape.Cylinder;
        halo.LocalSize = new Vector3(2 * Radius + 0.3f, 0.02f, 2 * Radius + 0.3f);
        halo.Color = HaloColor;
        for (int i = 0; i < Beads; i++)
        {
            float a = i * MathF.Tau / Beads;
            var bead = new Entity("Bead", marker) { LocalPosition = new Vector3(MathF.Sin(a) * Radius, 0.04f, MathF.Cos(a) * Radius) };
            var r = bead.AddComponent<MeshRenderer>();
            r.Shape = PrimitiveShape.Sphere;
            r.LocalSize = new Vector3(0.26f);
            r.Color = BeadColor;
            r.Emissive = 0.6f;
        }

        foreach (var label in head.GetComponentsInChildren<TextLabel3D>(includeInactive: true))
        {
            label.SortingOrder = 1;
            label.Color = LabelColor;
        }
    }
}
