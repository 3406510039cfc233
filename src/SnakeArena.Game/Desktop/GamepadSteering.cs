using System.Numerics;
using SnakeArena.Engine;
using SnakeArena.Game.Snake;

namespace SnakeArena.Game.Desktop;

/// <summary>
/// A gamepad's left stick steers as the joystick does: out of the dead zone it sets the
/// steering vector, its length capped at the joystick's full deflection; back in the dead
/// zone the last vector stays, as when the finger is lifted. A drag of the joystick in
/// progress wins over the stick.
/// </summary>
public sealed class GamepadSteering : Component
{
    public const float DeadZone = 0.2f;

    public SnakeMoveController? joystick;

    /// <summary>The steering vector a stick position gives, or null inside the dead zone.</summary>
    public static Vector2? Direction(Vector2 stick)
    {
        float length = stick.Length();
        if (!(length > DeadZone)) return null; // NaN from a broken device steers nothing either
        return length > SnakeMoveController.MaxDeflection ? stick * (SnakeMoveController.MaxDeflection / length) : stick;
    }

    protected override void Update()
    {
        if (joystick == null || joystick.isDragging) return;
        if (Direction(Host.Input.LeftStick) is Vector2 steer) joystick.inputDirection = steer;
    }
}
