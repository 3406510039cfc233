using System.Numerics;

namespace SnakeArena.Desktop.Drawing;

/// <summary>
/// The matrices of one camera for one screen size. Matrices follow System.Numerics'
/// row-vector convention (clip = p · ViewProjection) and OpenGL's clip depth (−w..w).
/// </summary>
public readonly struct ViewTransform
{
    /// <summary>Right-handed world to clip space.</summary>
    public readonly Matrix4x4 ViewProjection;

    /// <summary>The camera's right and up axes in right-handed world space, for billboards.</summary>
    public readonly Vector3 RightRightHanded;
    public readonly Vector3 UpRightHanded;
    public readonly Vector3 BackRightHanded;
    public readonly Vector3 PositionRightHanded;

    public readonly int ScreenWidth;
    public readonly int ScreenHeight;
    public readonly bool Orthographic;
    public readonly float OrthographicSize;
    public readonly float TanHalfFieldOfView;
    public readonly float NearClip;

    // Frustum planes in left-handed world space (xyz normal pointing inwards, w distance),
    // so culling takes the engine's positions as they are.
    private readonly Vector4 left, right, bottom, top, near, far;

    // Clip space back to left-handed world space, for the corners of the view's volume.
    private readonly Matrix4x4 clipToWorld;
    private readonly bool hasCorners;

    private ViewTransform(in Matrix4x4 viewProjection, in Matrix4x4 cameraRightHanded, int width, int height,
        bool orthographic, float orthographicSize, float tanHalfFov, float nearClip)
    {
        NearClip = nearClip;
        ViewProjection = viewProjection;
        RightRightHanded = new Vector3(cameraRightHanded.M11, cameraRightHanded.M12, cameraRightHanded.M13);
        UpRightHanded = new Vector3(cameraRightHanded.M21, cameraRightHanded.M22, cameraRightHanded.M23);
        BackRightHanded = new Vector3(cameraRightHanded.M31, cameraRightHanded.M32, cameraRightHanded.M33);
        PositionRightHanded = new Vector3(cameraRightHanded.M41, cameraRightHanded.M42, cameraRightHanded.M43);
        ScreenWidth = width;
        ScreenHeight = height;
        Orthographic = orthographic;
        OrthographicSize = orthographicSize;
        TanHalfFieldOfView = tanHalfFov;

        // p_rh = p_lh · S, so p_lh · (S · VP) is the clip position of a left-handed point.
        Matrix4x4 m = Matrix4x4.CreateScale(1f, 1f, -1f) * viewProjection;
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        left = NormalizePlane(c4 + c1);
        right = NormalizePlane(c4 - c1);
        bottom = NormalizePlane(c4 + c2);
        top = NormalizePlane(c4 - c2);
        near = NormalizePlane(c4 + c3);
        far = NormalizePlane(c4 - c3);
        hasCorners = Matrix4x4.Invert(m, out clipToWorld);
    }

    public static ViewTransform Create(in CameraView view, int screenWidth, int screenHeight)
    {
        if (screenWidth <= 0 || screenHeight <= 0)
            throw new ArgumentOutOfRangeException(nameof(screenWidth), $"The screen size must be positive, not {screenWidth} × {screenHeight}.");
        if (!(view.NearClip > 0f) || !(view.FarClip > view.NearClip))
            throw new ArgumentException($"The camera's clip planes must satisfy 0 < near < far, not near {view.NearClip} and far {view.FarClip}.", nameof(view));
        if (view.Orthographic && !(view.OrthographicSize > 0f))
            throw new ArgumentException($"The orthographic size must be positive, not {view.OrthographicSize}.", nameof(view));
        if (!view.Orthographic && !(view.FieldOfView > 0f && view.FieldOfView < 180f))
            throw new ArgumentException($"The field of view must lie between 0 and 180 degrees, not {view.FieldOfView}.", nameof(view));

        Quaternion rotation = view.Rotation.LengthSquared() > 1e-12f ? Quaternion.Normalize(view.Rotation) : Quaternion.Identity;
        Matrix4x4 cameraLeftHanded = Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(view.Position);
        // The conjugated camera looks along its local −z, as OpenGL's does: the left-handed
        // forward (+z) is mirrored onto it, while right and up stay.
        Matrix4x4 cameraRightHanded = Handedness.ToRightHanded(cameraLeftHanded);
        Matrix4x4.Invert(cameraRightHanded, out Matrix4x4 viewMatrix);

        float aspect = (float)screenWidth / screenHeight;
        float n = view.NearClip, f = view.FarClip;
        float tanHalfFov = MathF.Tan(view.FieldOfView * (MathF.PI / 360f));
        Matrix4x4 projection;
        if (view.Orthographic)
        {
            float halfHeight = view.OrthographicSize;
            projection = new Matrix4x4(
                1f / (halfHeight * aspect), 0, 0, 0,
                0, 1f / halfHeight, 0, 0,
                0, 0, -2f / (f - n), 0,
                0, 0, -(f + n) / (f - n), 1);
        }
        else
        {
            float focal = 1f / tanHalfFov;
            projection = new Matrix4x4(
                focal / aspect, 0, 0, 0,
                0, focal, 0, 0,
                0, 0, (f + n) / (n - f), -1,
                0, 0, 2f * f * n / (n - f), 0);
        }

        return new ViewTransform(viewMatrix * projection, cameraRightHanded, screenWidth, screenHeight,
            view.Orthographic, view.OrthographicSize, tanHalfFov, n);
    }

    /// <summary>Whether a sphere given in left-handed world space may be seen.</summary>
    public bool SphereVisible(Vector3 centreLeftHanded, float radius)
    {
        var p = new Vector4(centreLeftHanded, 1f);
        return Vector4.Dot(left, p) >= -radius && Vector4.Dot(right, p) >= -radius
            && Vector4.Dot(bottom, p) >= -radius && Vector4.Dot(top, p) >= -radius
            && Vector4.Dot(near, p) >= -radius && Vector4.Dot(far, p) >= -radius;
    }

    /// <summary>
    /// The box on the ground (x and z, left-handed) that holds every point of the view's volume
    /// lying between heights <paramref name="lowest"/> and <paramref name="highest"/>. False when
    /// no such point exists.
    /// </summary>
    public bool FootprintBetween(float lowest, float highest, out Vector2 min, out Vector2 max)
    {
        min = new Vector2(float.PositiveInfinity);
        max = new Vector2(float.NegativeInfinity);
        if (!hasCorners)
        {
            // No corners to bound it by: the whole ground.
            min = new Vector2(float.NegativeInfinity);
            max = new Vector2(float.PositiveInfinity);
            return true;
        }
        Span<Vector3> corner = stackalloc Vector3[8];
        for (int i = 0; i < 8; i++)
        {
            var clip = Vector4.Transform(new Vector4((i & 1) != 0 ? 1f : -1f, (i & 2) != 0 ? 1f : -1f, (i & 4) != 0 ? 1f : -1f, 1f), clipToWorld);
            corner[i] = new Vector3(clip.X, clip.Y, clip.Z) / clip.W;
        }
        // The volume cut by the two heights has its corners on the volume's edges: clip each of
        // the twelve edges (corners one bit apart) to the heights and bound what is left.
        bool any = false;
        for (int a = 0; a < 8; a++)
        {
            for (int bit = 1; bit < 8; bit <<= 1)
            {
                if ((a & bit) != 0) continue;
                Vector3 p = corner[a], q = corner[a | bit];
                float t0 = 0f, t1 = 1f, dy = q.Y - p.Y;
                if (MathF.Abs(dy) < 1e-9f)
                {
                    if (p.Y < lowest || p.Y > highest) continue;
                }
                else
                {
                    float ta = (lowest - p.Y) / dy, tb = (highest - p.Y) / dy;
                    t0 = MathF.Max(0f, MathF.Min(ta, tb));
                    t1 = MathF.Min(1f, MathF.Max(ta, tb));
                    if (!(t0 <= t1)) continue;
                }
                Vector3 u = p + (q - p) * t0, v = p + (q - p) * t1;
                min = Vector2.Min(min, Vector2.Min(new Vector2(u.X, u.Z), new Vector2(v.X, v.Z)));
                max = Vector2.Max(max, Vector2.Max(new Vector2(u.X, u.Z), new Vector2(v.X, v.Z)));
                any = true;
            }
        }
        if (any && !(float.IsFinite(min.X) && float.IsFinite(min.Y) && float.IsFinite(max.X) && float.IsFinite(max.Y)))
        {
            min = new Vector2(float.NegativeInfinity);
            max = new Vector2(float.PositiveInfinity);
        }
        return any;
    }

    /// <summary>
    /// Projects a left-handed world point to screen pixels (origin top left, y down).
    /// False when the point is behind the camera or outside the clip depth range.
    /// <paramref name="pixelsPerUnit"/> is how many pixels one world unit spans there.
    /// </summary>
    public bool WorldToScreen(Vector3 pointLeftHanded, out Vector2 screen, out float pixelsPerUnit)
    {
        Vector4 clip = Vector4.Transform(new Vector4(Handedness.ToRightHanded(pointLeftHanded), 1f), ViewProjection);
        if (clip.W <= 1e-6f || clip.Z < -clip.W || clip.Z > clip.W)
        {
            screen = default;
            pixelsPerUnit = 0f;
            return false;
        }

        float invW = 1f / clip.W;
        screen = new Vector2((clip.X * invW * 0.5f + 0.5f) * ScreenWidth, (0.5f - clip.Y * invW * 0.5f) * ScreenHeight);
        // Perspective: clip.W is the depth along the view axis.
        pixelsPerUnit = Orthographic
            ? ScreenHeight / (2f * OrthographicSize)
            : ScreenHeight / (2f * TanHalfFieldOfView * clip.W);
        return true;
    }

    private static Vector4 NormalizePlane(Vector4 plane)
    {
        float length = new Vector3(plane.X, plane.Y, plane.Z).Length();
        return length > 0f ? plane / length : plane;
    }
}
