using System.Numerics;

namespace CounterRush.Engine;

/// <summary>Rotation and vector helpers in the game's conventions (degrees, Z then X then Y).</summary>
public static class MathHelpers
{
    public const float NormaliseEpsilon = 0.00001f;
    public const float PositionEqualitySq = 9.9999994e-11f;

    /// <summary>Euler angles in degrees to a rotation, applied about Z, then X, then Y.</summary>
    public static Quaternion Euler(float x, float y, float z) => throw new NotImplementedException();
    public static Quaternion Euler(Vector3 degrees) => Euler(degrees.X, degrees.Y, degrees.Z);
    /// <summary>The shortest rotation that carries direction from onto direction to.</summary>
    public static Quaternion FromToRotation(Vector3 from, Vector3 to) => throw new NotImplementedException();
    /// <summary>Normalised linear interpolation, t clamped to [0, 1].</summary>
    public static Quaternion Nlerp(Quaternion a, Quaternion b, float t) => throw new NotImplementedException();
    /// <summary>Unit vector, or zero when the length is 0.00001 or less.</summary>
    public static Vector3 SafeNormalize(Vector3 v) => throw new NotImplementedException();
    /// <summary>Positions count as equal when their squared distance is below 9.9999994e-11.</summary>
    public static bool ApproximatelyEqual(Vector3 a, Vector3 b) => Vector3.DistanceSquared(a, b) < PositionEqualitySq;
    public static float Clamp01(float v) => v < 0 ? 0 : v > 1 ? 1 : v;
    public static Vector3 Lerp(Vector3 a, Vector3 b, float t) => a + (b - a) * Clamp01(t);
    /// <summary>Rotation about z in degrees, read back from a quaternion (for drawing).</summary>
    public static float ZDegrees(Quaternion q) => throw new NotImplementedException();
}
