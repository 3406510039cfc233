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

    // The shaking routine and the handle it last ran in, kept for the next shake: a player
    // pushing through a crowd bounces many times a second.
    private Shaker? shaker;
    private TaskHandle? lastShake;
    private Vector3 applied;
    private int step;

    /// <summary>Seconds of real time a shake has left; 0 when still.</summary>
    public float Remaining { get; private set; }

    /// <summary>Starts a shake, or starts the running one again from full strength.</summary>
    public void Shake()
    {
        Remaining = Duration;
        if (shakeTask != null) return;
        shaker ??= new Shaker(this);
        shakeTask = lastShake = StartTask(shaker, lastShake);
    }

    protected override void OnDisable()
    {
        Settle();
        shakeTask = null;
        Remaining = 0f;
    }

    /// <summary>One step of the shake a frame while some of it is left; then the camera is settled back.</summary>
    private sealed class Shaker(CameraShake owner) : IEnumerator
    {
        public object? Current => null;

        public bool MoveNext()
        {
            if (owner.Remaining > 0f)
            {
                owner.Settle();
                float strength = Amplitude * (owner.Remaining / Duration);
                // A fixed wobble, not the game's random numbers: the setting must not change a seeded match.
                owner.step++;
                owner.applied = new Vector3(MathF.Sin(owner.step * 2.3f), 0f, MathF.Cos(owner.step * 3.7f)) * strength;
                owner.Entity.Position += owner.applied;
                owner.Remaining -= owner.Time.UnscaledDeltaTime;
                return true;
            }
            owner.Settle();
            owner.Remaining = 0f;
            owner.shakeTask = null;
            return false;
        }

        public void Reset() { }
    }

    private void Settle()
    {
        Entity.Position -= applied;
        applied = Vector3.Zero;
    }
}
