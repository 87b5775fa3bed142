using System.Numerics;

namespace CounterRush.Engine;

/// <summary>Rotation and vector helpers in the game's conventions (degrees, Z then X then Y).</summary>
public static class MathHelpers
{
    /// <summary>A vector this short or shorter normalises to zero.</summary>
    public const float NormaliseEpsilon = 0.00001f;
    /// <summary>Positions closer than the root of this (squared distance) count as equal.</summary>
    public const float PositionEqualitySq = 9.9999994e-11f;
    private const float DegToRad = MathF.PI / 180f;

    /// <summary>Euler angles in degrees to a rotation, applied about Z, then X, then Y.</summary>
    public static Quaternion Euler(float x, float y, float z)
    {
        var qx = Quaternion.CreateFromAxisAngle(Vector3.UnitX, x * DegToRad);
        var qy = Quaternion.CreateFromAxisAngle(Vector3.UnitY, y * DegToRad);
        var qz = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, z * DegToRad);
        // Hamilton product: the rightmost factor acts first.
        return Quaternion.Normalize(qy * qx * qz);
    }

    /// <summary>Euler angles in degrees (x, y, z) to a rotation, applied about Z, then X, then Y.</summary>
    public static Quaternion Euler(Vector3 degrees) => Euler(degrees.X, degrees.Y, degrees.Z);

    /// <summary>The shortest rotation that carries direction from onto direction to.</summary>
    public static Quaternion FromToRotation(Vector3 from, Vector3 to)
    {
        var a = SafeNormalize(from);
        var b = SafeNormalize(to);
        if (a == Vector3.Zero || b == Vector3.Zero) return Quaternion.Identity;
        var dot = Math.Clamp(Vector3.Dot(a, b), -1f, 1f);
        if (dot >= 1f - 1e-6f) return Quaternion.Identity;
        if (dot <= -1f + 1e-6f)
        {
            // Opposite directions: half a turn about any axis at right angles to from.
            var axis = Vector3.Cross(Vector3.UnitX, a);
            if (axis.LengthSquared() < 1e-6f) axis = Vector3.Cross(Vector3.UnitY, a);
            return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.PI);
        }
        var cross = Vector3.Cross(a, b);
        return Quaternion.Normalize(new Quaternion(cross, 1f + dot));
    }

    /// <summary>Normalised linear interpolation, t clamped to [0, 1].</summary>
    public static Quaternion Nlerp(Quaternion a, Quaternion b, float t)
    {
        t = Clamp01(t);
        if (Quaternion.Dot(a, b) < 0) b = -b;
        var q = new Quaternion(
            a.X + (b.X - a.X) * t,
            a.Y + (b.Y - a.Y) * t,
            a.Z + (b.Z - a.Z) * t,
            a.W + (b.W - a.W) * t);
        var len = q.Length();
        return len > 0 ? Quaternion.Multiply(q, 1f / len) : Quaternion.Identity;
    }

    /// <summary>Unit vector, or zero when the length is 0.00001 or less.</summary>
    public static Vector3 SafeNormalize(Vector3 v)
    {
        var len = v.Length();
        return len > NormaliseEpsilon ? v / len : Vector3.Zero;
    }

    /// <summary>Positions count as equal when their squared distance is below 9.9999994e-11.</summary>
    public static bool ApproximatelyEqual(Vector3 a, Vector3 b) => Vector3.DistanceSquared(a, b) < PositionEqualitySq;
    /// <summary>v limited to 0..1.</summary>
    public static float Clamp01(float v) => v < 0 ? 0 : v > 1 ? 1 : v;
    /// <summary>The point t of the way from a to b, t limited to 0..1.</summary>
    public static Vector3 Lerp(Vector3 a, Vector3 b, float t) => a + (b - a) * Clamp01(t);

    /// <summary>Rotation about z in degrees, read back from a quaternion (for drawing).</summary>
    public static float ZDegrees(Quaternion q) =>
        MathF.Atan2(2f * (q.W * q.Z + q.X * q.Y), 1f - 2f * (q.Y * q.Y + q.Z * q.Z)) / DegToRad;

    /// <summary>Scale, then rotation, then translation (row vectors), as one matrix without multiplying three.</summary>
    public static Matrix4x4 Compose(Vector3 position, Quaternion rotation, Vector3 scale)
    {
        var m = rotation.IsIdentity ? Matrix4x4.Identity : Matrix4x4.CreateFromQuaternion(rotation);
        m.M11 *= scale.X; m.M12 *= scale.X; m.M13 *= scale.X;
        m.M21 *= scale.Y; m.M22 *= scale.Y; m.M23 *= scale.Y;
        m.M31 *= scale.Z; m.M32 *= scale.Z; m.M33 *= scale.Z;
        m.M41 = position.X; m.M42 = position.Y; m.M43 = position.Z;
        return m;
    }
}
