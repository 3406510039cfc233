using System.Collections;
using System.Numerics;
using SnakeArena.Engine;

namespace SnakeArena.Game.Arena;

/// <summary>
/// The desktop's vibration: a short, small shake of the camera it sits on. It counts real
/// time, so a shake finishes while the game is frozen, and it takes back its own offset at
/// every step, so the camera rig's following is not disturbed.
/// </summary>
public sealed class CameraShake : Component
{
    public const float Duration = 0.12f;
    public const float Amplitude = 0.25f;

    private TaskHandle? shakeTask;
    private Vector3 applied;
    private int step;

    /// <summary>Seconds of real time a shake has left; 0 when still.</summary>
    public float Remaining { get; private set; }

    /// <summary>Starts a shake, or starts the running one again from full strength.</summary>
    public void Shake()
    {
        Remaining = Duration;
        shakeTask ??= StartTask(Shaking());
    }

    protected override void OnDisable()
    {
        Settle();
        shakeTask = null;
        Remaining = 0f;
    }

    private IEnumerator Shaking()
    {
        while (Remaining > 0f)
        {
            Settle();
            float strength = Amplitude * (Remaining / Duration);
            // A fixed wobble, not the game's random numbers: the setting must not change a seeded match.
            step++;
            applied = new Vector3(MathF.Sin(step * 2.3f), 0f, MathF.Cos(step * 3.7f)) * strength;
            Entity.Position += applied;
            Remaining -= Time.UnscaledDeltaTime;
            yield return null;
        }
        Settle();
        Remaining = 0f;
        shakeTask = null;
    }

    private void Settle()
    {
        Entity.Position -= applied;
        applied = Vector3.Zero;
    }
}
