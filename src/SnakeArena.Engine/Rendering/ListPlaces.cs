using System.Runtime.CompilerServices;

namespace SnakeArena.Engine;

/// <summary>
/// Where one list kept outside the engine holds a renderer: the list (any object that names it)
/// and the place. <see cref="List"/> null means the place is free.
/// </summary>
public struct ListPlace
{
    public object? List;
    public int Index;
}

/// <summary>
/// Two places a system that keeps renderers in lists of its own may note on each renderer, so
/// that finding one in its list costs no look-up in a table of tens of thousands. The engine
/// itself neither reads nor writes them.
/// </summary>
[InlineArray(2)]
public struct ListPlaces
{
    private ListPlace first;
}
