namespace SnakeArena.Engine;

/// <summary>
/// Where one list kept outside the engine (the culling's) holds a renderer, noted on the renderer
/// so that finding it there costs no look-up in a table of tens of thousands: the list (any object
/// that names it) and the place. <see cref="List"/> null means the note is free. The engine itself
/// neither reads nor writes it.
/// </summary>
public struct ListPlace
{
    public object? List;
    public int Index;
}
