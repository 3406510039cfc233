using System.Collections;
using System.Numerics;
using SnakeArena.Engine;
using SnakeArena.Game.Snake;

namespace SnakeArena.Game.Match;

/// <summary>
/// The camera rig on the scene's camera: after every tick it eases the camera toward a fixed
/// offset above and behind the player's head and holds a fixed downward angle. It also runs
/// two timed transitions: the zoom-out of the view size that the player's level bands ask
/// for, and a change of the viewing angle.
/// </summary>
/// <remarks>
/// The ease closes a fixed fraction of the gap per tick, whatever the time scale, so the
/// camera keeps following while game time is frozen (the revival offer). The zoom counts
/// real time for the same reason; the angle change counts game time and waits while it is
/// frozen.
/// </remarks>
public sealed class CameraFollow : Component
{
    public const float StartingSize = 20f;
    public const float TransitionDuration = 0.5f;
    public const string RiseLog = "相机抬升";

    /// <summary>The player's head, found on the first frame.</summary>
    public Entity? player;

    /// <summary>Where the camera sits relative to the head, in world axes.</summary>
    public Vector3 targetPosition = new(0f, 20f, -7f);

    /// <summary>The camera's Euler angles in degrees; only the angle change alters them.</summary>
    public Vector3 targetRotation = new(70f, 0f, 0f);

    /// <summary>Fraction of the remaining distance covered per tick.</summary>
    public float smoothSpeed = 0.125f;

    /// <summary>The camera on this entity.</summary>
    public Camera? thisCamera;

    private TaskHandle? sizeTask;
    private TaskHandle? rotationTask;
    private bool missingCameraReported;

    protected override void Awake()
    {
        thisCamera = GetComponent<Camera>();
        if (thisCamera != null) thisCamera.OrthographicSize = StartingSize;
        else ReportMissingCamera();
        SnakeEvents.Of(Host).CameraBandEntered += OnCameraBandEntered;
    }

    protected override void OnDestroy() => SnakeEvents.Of(Host).CameraBandEntered -= OnCameraBandEntered;

    private void OnCameraBandEntered(SnakeStateManager snake, float size) => CamerUp(size);

    protected override void Start()
    {
        var root = Host.FindWithTag(Tags.Player);
        if (root == null || root.Children.Count == 0)
        {
            Log.Error("CameraFollow: no player's snake (an entity tagged \"Player\" with its head as first child) to follow; the camera stays where the scene put it.");
            return;
        }
        player = root.GetChild(0);
    }

    protected override void LateUpdate()
    {
        // The head goes with the player's snake at the end of a lost match: the camera stays put.
        if (player == null || player.IsDestroyed) return;
        var current = Entity.Position;
        var desired = player.Position + targetPosition;
        Entity.Position = current + (desired - current) * smoothSpeed;
        Entity.Rotation = Rotations.Euler(targetRotation);
    }

    /// <summary>Zooms the view out (or in) to <paramref name="Size"/> over half a second of real time.</summary>
    public void CamerUp(float Size)
    {
        if (!(Size > 0f) || !float.IsFinite(Size))
        {
            Log.Error($"CameraFollow: a camera size of {Size} cannot be shown; the view size must be a positive number of world units. The camera keeps its size.");
            return;
        }
        // An ended zoom and its task are taken again; one still under way goes on beside the new one.
        Zoom? zoom = null;
        foreach (var spare in zooms)
            if (spare.Handle is not { IsRunning: true }) { zoom = spare; break; }
        if (zoom == null)
        {
            if (AllocationSites.Enabled) AllocationSites.NewHigh("the camera's zooms");
            zooms.Add(zoom = new Zoom(this));
        }
        zoom.Begin(Size);
        sizeTask = zoom.Handle = StartTask(zoom, zoom.Handle);
    }

    private readonly List<Zoom> zooms = new();

    /// <summary>
    /// One zoom to a size: from the size at its first step, linearly over <see cref="TransitionDuration"/>
    /// seconds of real time, so it completes while game time is frozen; it ends writing the size itself.
    /// </summary>
    private sealed class Zoom(CameraFollow rig) : IEnumerator
    {
        private float size, start, elapsed;
        private bool begun, first;

        /// <summary>The task that runs the zoom; the zoom is free again once it has ended.</summary>
        public TaskHandle? Handle;

        public object? Current => null;

        public void Begin(float targetSize)
        {
            size = targetSize;
            begun = false;
        }

        public bool MoveNext()
        {
            if (!begun)
            {
                begun = true;
                Log.Info(RiseLog);
                if (rig.thisCamera == null)
                {
                    rig.ReportMissingCamera();
                    return false;
                }
                start = rig.thisCamera.OrthographicSize;
                elapsed = 0f;
                first = true;
            }
            var camera = rig.thisCamera!;
            if (!first && elapsed >= TransitionDuration)
            {
                camera.OrthographicSize = size;
                return false;
            }
            first = false;
            camera.OrthographicSize = start + (size - start) * MathF.Min(1f, elapsed / TransitionDuration);
            elapsed += rig.Time.UnscaledDeltaTime;
            return true;
        }

        public void Reset() => throw new NotSupportedException();
    }

    /// <summary>Turns the viewing angle to the Euler angles <paramref name="targetRotate"/> (degrees) over half a second of game time.</summary>
    public void CamerRotate(Vector3 targetRotate)
    {
        if (!float.IsFinite(targetRotate.X) || !float.IsFinite(targetRotate.Y) || !float.IsFinite(targetRotate.Z))
        {
            Log.Error($"CameraFollow: the viewing angle {targetRotate} is not a set of finite degrees; the camera keeps its angle.");
            return;
        }
        rotationTask = StartTask(CameraRotateSmooth(targetRotate));
    }

    private IEnumerator CameraRotateSmooth(Vector3 targetRotate)
    {
        Vector3 start = targetRotation;
        float elapsed = 0f;
        bool first = true;
        while (true)
        {
            if (!first && elapsed >= TransitionDuration)
            {
                targetRotation = targetRotate;
                yield break;
            }
            first = false;
            targetRotation = start + (targetRotate - start) * MathF.Min(1f, elapsed / TransitionDuration);
            // Game time: the turn waits while the game is frozen.
            elapsed += Time.DeltaTime;
            yield return null;
        }
    }

    private void ReportMissingCamera()
    {
        if (missingCameraReported) return;
        missingCameraReported = true;
        Log.Error($"CameraFollow: '{Entity.Name}' has no camera; the view size cannot change.");
    }
}
