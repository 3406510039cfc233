using System.Numerics;

namespace SnakeArena.Engine;

/// <summary>
/// Rotation helpers for the game's space: left-handed, y up, +z forward, +x right.
/// Rotations are <see cref="Quaternion"/> values combined with the Hamilton product, so
/// <c>a * b</c> applies <c>b</c> first; <see cref="Vector3.Transform(Vector3, Quaternion)"/>
/// rotates a vector. Angles are degrees. Euler angles are applied about z, then x, then y:
/// a positive x angle tilts the forward axis down, a positive y angle turns +z toward +x.
/// </summary>
public static class Rotations
{
    // Below this squared length a direction carries no usable heading.
    private const float DirectionEpsilonSq = 1e-12f;

    // Squared sine of the angle between forward and up under which up cannot orient the view.
    private const float ParallelEpsilonSq = 1e-10f;

    // Cosine of the x angle below which y and z turn about the same axis (gimbal lock).
    private const double GimbalEpsilon = 1e-5;

    // Quaternions closer than this take a normalised linear blend: the sine in the
    // spherical weights would divide by almost nothing.
    private const float SlerpLinearThreshold = 0.9995f;

    /// <summary>The rotation that turns the forward axis (0,0,1) onto <paramref name="forward"/>, with world up as up.</summary>
    public static Quaternion LookRotation(Vector3 forward) => LookRotation(forward, Vector3.UnitY);

    /// <summary>
    /// The rotation that turns (0,0,1) onto <paramref name="forward"/> and (0,1,0) as close to
    /// <paramref name="up"/> as a right angle to forward allows. A zero forward gives the identity.
    /// When up is zero or parallel to forward, world up is used instead; looking straight along
    /// world up or down keeps world right (1,0,0) as right, as a pure tilt about x would.
    /// </summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        float forwardSq = forward.LengthSquared();
        if (forwardSq < DirectionEpsilonSq) return Quaternion.Identity;
        Vector3 f = forward / MathF.Sqrt(forwardSq);

        Vector3 right = PerpendicularRight(up, f);
        if (right.LengthSquared() < ParallelEpsilonSq) right = PerpendicularRight(Vector3.UnitY, f);
        if (right.LengthSquared() < ParallelEpsilonSq) right = Vector3.UnitX;
        right = Vector3.Normalize(right);
        Vector3 trueUp = Vector3.Cross(f, right);

        // Rows are the images of x, y and z, which is the layout Vector3.Transform(v, matrix) reads.
        var basis = new Matrix4x4(
            right.X, right.Y, right.Z, 0f,
            trueUp.X, trueUp.Y, trueUp.Z, 0f,
            f.X, f.Y, f.Z, 0f,
            0f, 0f, 0f, 1f);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(basis));
    }

    private static Vector3 PerpendicularRight(Vector3 up, Vector3 unitForward)
    {
        float upSq = up.LengthSquared();
        if (upSq < DirectionEpsilonSq) return Vector3.Zero;
        return Vector3.Cross(up / MathF.Sqrt(upSq), unitForward);
    }

    /// <summary>The rotation for Euler angles in degrees, applied about z, then x, then y.</summary>
    public static Quaternion Euler(float x, float y, float z) =>
        AngleAxis(y, Vector3.UnitY) * AngleAxis(x, Vector3.UnitX) * AngleAxis(z, Vector3.UnitZ);

    /// <inheritdoc cref="Euler(float, float, float)"/>
    public static Quaternion Euler(Vector3 degrees) => Euler(degrees.X, degrees.Y, degrees.Z);

    /// <summary>
    /// Euler angles in degrees, each in [0, 360), such that <see cref="Euler(Vector3)"/> gives
    /// back the same rotation. For an x angle within (−90, 90) the original angles come back
    /// (modulo 360). At a tilt of exactly ±90° y and z turn about the same axis; z is then 0.
    /// </summary>
    public static Vector3 ToEuler(Quaternion q)
    {
        // Double precision keeps the angles steady near the gimbal-lock tilt.
        double x = q.X, y = q.Y, z = q.Z, w = q.W;
        double norm = Math.Sqrt(x * x + y * y + z * z + w * w);
        // A default (all-zero) quaternion is read as no rotation, as the identity would be.
        if (norm == 0) return Vector3.Zero;
        x /= norm; y /= norm; z /= norm; w /= norm;

        // Images of the forward, right and up axes, taken from the rotation matrix.
        double fx = 2 * (x * z + w * y), fy = 2 * (y * z - w * x), fz = 1 - 2 * (x * x + y * y);
        double rx = 1 - 2 * (y * y + z * z), ry = 2 * (x * y + w * z), rz = 2 * (x * z - w * y);
        double uy = 1 - 2 * (x * x + z * z);

        double horizontal = Math.Sqrt(fx * fx + fz * fz);
        double pitch = Math.Atan2(-fy, horizontal);
        double yaw, roll;
        if (horizontal > GimbalEpsilon)
        {
            yaw = Math.Atan2(fx, fz);
            roll = Math.Atan2(ry, uy);
        }
        else
        {
            roll = 0;
            yaw = Math.Atan2(-rz, rx);
        }
        return new Vector3(Degrees360(pitch), Degrees360(yaw), Degrees360(roll));
    }

    private static float Degrees360(double radians)
    {
        double degrees = radians * (180.0 / Math.PI) % 360.0;
        if (degrees < 0) degrees += 360.0;
        float result = (float)degrees;
        // A tiny negative angle rounds up to 360 in float; on the circle that is 0.
        return result >= 360f ? 0f : result;
    }

    /// <summary>Spherical interpolation along the shorter arc, <paramref name="t"/> clamped to [0, 1].</summary>
    public static Quaternion Slerp(Quaternion a, Quaternion b, float t) => SlerpUnclamped(a, b, MathX.Clamp01(t));

    /// <summary>Spherical interpolation along the shorter arc; <paramref name="t"/> outside [0, 1] extrapolates.</summary>
    public static Quaternion SlerpUnclamped(Quaternion a, Quaternion b, float t)
    {
        a = Quaternion.Normalize(a);
        b = Quaternion.Normalize(b);
        float dot = Quaternion.Dot(a, b);
        // q and −q are the same rotation; flipping one keeps the path under 180°.
        if (dot < 0f)
        {
            b = -b;
            dot = -dot;
        }
        if (dot > SlerpLinearThreshold) return Quaternion.Normalize(a + (b - a) * t);

        float theta = MathF.Acos(dot);
        float sinTheta = MathF.Sin(theta);
        float wa = MathF.Sin((1f - t) * theta) / sinTheta;
        float wb = MathF.Sin(t * theta) / sinTheta;
        return Quaternion.Normalize(a * wa + b * wb);
    }

    /// <summary>The angle in degrees, in [0, 180], of the rotation that takes <paramref name="a"/> to <paramref name="b"/>.</summary>
    public static float Angle(Quaternion a, Quaternion b)
    {
        // The arctangent form stays precise for small angles where acos(dot) loses digits.
        Quaternion d = Quaternion.Conjugate(a) * b;
        float sinHalf = new Vector3(d.X, d.Y, d.Z).Length();
        return 2f * MathF.Atan2(sinHalf, MathF.Abs(d.W)) * MathX.Rad2Deg;
    }

    /// <summary>
    /// Turns <paramref name="from"/> toward <paramref name="to"/> by at most
    /// <paramref name="maxDegrees"/>, never past <paramref name="to"/>. A negative step turns away.
    /// </summary>
    public static Quaternion RotateTowards(Quaternion from, Quaternion to, float maxDegrees)
    {
        float angle = Angle(from, to);
        if (angle == 0f) return to;
        return SlerpUnclamped(from, to, MathF.Min(1f, maxDegrees / angle));
    }

    /// <summary>The rotation by <paramref name="degrees"/> about <paramref name="axis"/>; a zero axis gives the identity.</summary>
    public static Quaternion AngleAxis(float degrees, Vector3 axis)
    {
        float axisSq = axis.LengthSquared();
        if (axisSq < DirectionEpsilonSq) return Quaternion.Identity;
        return Quaternion.CreateFromAxisAngle(axis / MathF.Sqrt(axisSq), degrees * MathX.Deg2Rad);
    }

    /// <summary>
    /// The shortest rotation that turns direction <paramref name="from"/> onto <paramref name="to"/>.
    /// A zero direction gives the identity; opposite directions turn 180° about an axis at a
    /// right angle to <paramref name="from"/> (world up when it can be).
    /// </summary>
    public static Quaternion FromToRotation(Vector3 from, Vector3 to)
    {
        float fromSq = from.LengthSquared(), toSq = to.LengthSquared();
        if (fromSq < DirectionEpsilonSq || toSq < DirectionEpsilonSq) return Quaternion.Identity;
        Vector3 a = from / MathF.Sqrt(fromSq);
        Vector3 b = to / MathF.Sqrt(toSq);
        float dot = Vector3.Dot(a, b);

        if (dot < -1f + 1e-6f)
        {
            Vector3 axis = Vector3.Cross(Vector3.UnitY, a);
            if (axis.LengthSquared() < ParallelEpsilonSq) axis = Vector3.Cross(Vector3.UnitX, a);
            return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.PI);
        }

        // (a × b, 1 + a·b) is the half-angle quaternion up to scale.
        Vector3 c = Vector3.Cross(a, b);
        return Quaternion.Normalize(new Quaternion(c, 1f + dot));
    }

    /// <summary>Where the rotation sends the forward axis (0,0,1).</summary>
    public static Vector3 Forward(this Quaternion q) => Vector3.Transform(Vector3.UnitZ, q);

    /// <summary>Where the rotation sends the right axis (1,0,0).</summary>
    public static Vector3 Right(this Quaternion q) => Vector3.Transform(Vector3.UnitX, q);

    /// <summary>Where the rotation sends the up axis (0,1,0).</summary>
    public static Vector3 Up(this Quaternion q) => Vector3.Transform(Vector3.UnitY, q);
}
