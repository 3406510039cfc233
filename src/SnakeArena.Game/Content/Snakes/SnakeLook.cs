using SnakeArena.Engine;

namespace SnakeArena.Game.Content.Snakes;

/// <summary>
/// One snake look: its colours and head feature, and the names of its three templates by the
/// catalogue's scheme (the head's name holds "head"; body and tail put their word in its place).
/// </summary>
/// <param name="Name">The look's own name; must not itself contain "head".</param>
/// <param name="Skin">The colour of head, body and tail.</param>
/// <param name="Pattern">The spots down the back, the head feature and the tail band.</param>
/// <param name="Snout">The lighter muzzle.</param>
public sealed record SnakeLook(string Name, Color Skin, Color Pattern, Color Snout, HeadFeature Feature)
{
    public string HeadName => Name + "_head";
    public string BodyName => Name + "_body";
    public string TailName => Name + "_tail";
}
