namespace SnakeArena.Engine;

/// <summary>
/// What every pointer handler is: a component implementing one makes its element catch
/// the pointer even without a graphic that is a raycast target.
/// </summary>
public interface IPointerEventHandler
{
}
