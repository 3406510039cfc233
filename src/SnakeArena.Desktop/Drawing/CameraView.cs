using System.Numerics;

namespace SnakeArena.Desktop.Drawing;

/// <summary>
/// What the drawing layer needs of a camera, in the engine's left-handed space
/// (y up, +z forward, +x right): the camera looks along its local +z.
/// </summary>
public struct CameraView
{
    public Vector3 Position;

    /// <summary>Left-handed rotation; identity looks along world +z with +y up.</summary>
    public Quaternion Rotation;

    public bool Orthographic;

    /// <summary>Half the view's height in world units (orthographic only).</summary>
    public float OrthographicSize;

    /// <summary>Vertical field of view in degrees (perspective only).</summary>
    public float FieldOfView;

    public float NearClip;
    public float FarClip;

    /// <summary>Red, green, blue, alpha in 0..1.</summary>
    public Vector4 ClearColor;

    public static CameraView CreateOrthographic(Vector3 position, Quaternion rotation, float orthographicSize,
        float nearClip, float farClip, Vector4 clearColor) => new()
    {
        Position = position,
        Rotation = rotation,
        Orthographic = true,
        OrthographicSize = orthographicSize,
        FieldOfView = 60f,
        NearClip = nearClip,
        FarClip = farClip,
        ClearColor = clearColor,
    };

    public static CameraView CreatePerspective(Vector3 position, Quaternion rotation, float fieldOfViewDegrees,
        float nearClip, float farClip, Vector4 clearColor) => new()
    {
        Position = position,
        Rotation = rotation,
        Orthographic = false,
        OrthographicSize = 5f,
        FieldOfView = fieldOfViewDegrees,
        NearClip = nearClip,
        FarClip = farClip,
        ClearColor = clearColor,
    };
}
