using System.Numerics;

namespace SnakeArena.Engine;

/// <summary>
/// A view of the scene from its entity: it looks along the entity's forward axis (+z) with
/// the entity's up as up, in the game's left-handed space. The entity's scale is ignored.
/// </summary>
public sealed class Camera : Component, IRenderMember
{
    /// <summary>The tag of the camera that draws the world.</summary>
    public const string MainCameraTag = "MainCamera";

    private bool orthographic;
    private float orthographicSize = 5f;
    private float fieldOfView = 60f;
    private float nearClip = 0.3f;
    private float farClip = 1000f;
    private int renderIndex = -1;

    int IRenderMember.RenderIndex { get => renderIndex; set => renderIndex = value; }

    public bool Orthographic
    {
        get => orthographic;
        set => orthographic = value;
    }

    /// <summary>Half the view's height in world units (orthographic projection).</summary>
    public float OrthographicSize
    {
        get => orthographicSize;
        set => orthographicSize = value > 0f && float.IsFinite(value)
            ? value
            : throw new ArgumentOutOfRangeException(nameof(value), value, "The orthographic size must be a positive number of world units.");
    }

    /// <summary>Vertical field of view in degrees (perspective projection).</summary>
    public float FieldOfView
    {
        get => fieldOfView;
        set => fieldOfView = value > 0f && value < 180f
            ? value
            : throw new ArgumentOutOfRangeException(nameof(value), value, "The field of view must lie between 0 and 180 degrees.");
    }

    public float NearClip
    {
        get => nearClip;
        set => nearClip = value > 0f && value < farClip
            ? value
            : throw new ArgumentOutOfRangeException(nameof(value), value, $"The near clip distance must be positive and less than the far clip distance ({farClip}).");
    }

    public float FarClip
    {
        get => farClip;
        set => farClip = value > nearClip && float.IsFinite(value)
            ? value
            : throw new ArgumentOutOfRangeException(nameof(value), value, $"The far clip distance must be finite and greater than the near clip distance ({nearClip}).");
    }

    public Color BackgroundColor { get; set; } = new(0.19f, 0.30f, 0.47f);

    /// <summary>Width over height of the view: the host's screen.</summary>
    public float Aspect => Host.Screen.Aspect;

    /// <summary>
    /// The first active, enabled camera whose entity is tagged "MainCamera", else the
    /// first active, enabled camera (in creation order); null when there is none.
    /// </summary>
    public static Camera? FindMain(GameHost host)
    {
        var cameras = RenderWorld.Of(host).Cameras;
        Camera? tagged = null, any = null;
        for (int i = 0; i < cameras.Count; i++)
        {
            var c = cameras[i];
            if (!c.IsActiveAndEnabled) continue;
            if (any == null || c.order < any.order) any = c;
            if (c.CompareTag(MainCameraTag) && (tagged == null || c.order < tagged.order)) tagged = c;
        }
        return tagged ?? any;
    }

    protected internal override void OnEnable() => RenderWorld.Of(Host).Add(this);
    protected internal override void OnDisable() => RenderWorld.Of(Host).Remove(this);

    /// <summary>World to camera space (x right, y up, z forward), row-vector convention: p · ViewMatrix.</summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            var rotation = Quaternion.Normalize(Entity.Rotation);
            return Matrix4x4.CreateTranslation(-Entity.Position) * Matrix4x4.CreateFromQuaternion(Quaternion.Conjugate(rotation));
        }
    }

    /// <summary>
    /// Camera space to clip space for the current projection, left-handed, with clip depth
    /// from 0 (near) to 1 (far) and x, y from −1 to 1 across the view.
    /// </summary>
    public Matrix4x4 ProjectionMatrix
    {
        get
        {
            float aspect = Aspect;
            if (orthographic)
                return Matrix4x4.CreateOrthographicLeftHanded(2f * orthographicSize * aspect, 2f * orthographicSize, nearClip, farClip);
            return Matrix4x4.CreatePerspectiveFieldOfViewLeftHanded(fieldOfView * MathX.Deg2Rad, aspect, nearClip, farClip);
        }
    }

    /// <summary>The point in camera space: x right, y up, z the distance along the forward axis.</summary>
    public Vector3 WorldToCameraPoint(Vector3 world) =>
        Vector3.Transform(world - Entity.Position, Quaternion.Conjugate(Quaternion.Normalize(Entity.Rotation)));

    /// <summary>
    /// x and y from 0 to 1 across the view, (0, 0) at the bottom left; z the distance in
    /// front of the camera along its forward axis in world units, negative behind it.
    /// Points behind a perspective camera project mirrored through the centre, as the
    /// perspective division makes them; test z before trusting x and y.
    /// </summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        Vector3 c = WorldToCameraPoint(world);
        float halfHeight = orthographic ? orthographicSize : MathF.Tan(fieldOfView * 0.5f * MathX.Deg2Rad) * SafeDepth(c.Z);
        float halfWidth = halfHeight * Aspect;
        return new Vector3(0.5f + c.X / (2f * halfWidth), 0.5f + c.Y / (2f * halfHeight), c.Z);
    }

    /// <summary>Pixels of the host's screen, origin at the bottom left; z as in <see cref="WorldToViewportPoint"/>.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        Vector3 v = WorldToViewportPoint(world);
        return new Vector3(v.X * Host.Screen.Width, v.Y * Host.Screen.Height, v.Z);
    }

    /// <summary>The world point at viewport (x, y) and distance z in front of the camera.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        float halfHeight = orthographic ? orthographicSize : MathF.Tan(fieldOfView * 0.5f * MathX.Deg2Rad) * viewport.Z;
        float halfWidth = halfHeight * Aspect;
        var c = new Vector3((viewport.X - 0.5f) * 2f * halfWidth, (viewport.Y - 0.5f) * 2f * halfHeight, viewport.Z);
        return Entity.Position + Vector3.Transform(c, Quaternion.Normalize(Entity.Rotation));
    }

    // A point in the camera's own plane has no perspective projection; a tiny depth of the
    // same sign sends it far outside the view instead of producing NaN.
    private static float SafeDepth(float z)
    {
        const float Tiny = 1e-6f;
        return MathF.Abs(z) >= Tiny ? z : z < 0f ? -Tiny : Tiny;
    }
}
