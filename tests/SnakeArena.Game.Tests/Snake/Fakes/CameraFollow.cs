using SnakeArena.Engine;

namespace SnakeArena.Game.Tests.Snake.Fakes;

/// <summary>Stands in for the camera rig and records the zooms asked of it.</summary>
public sealed class CameraFollow : Component
{
    public readonly List<float> sizes = new();

    public void CamerUp(float Size) => sizes.Add(Size);
}
