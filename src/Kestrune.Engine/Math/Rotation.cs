using System.Numerics;

namespace Kestrune.Engine;

/// <summary>
/// Euler angles in degrees (x, y, z), applied z first, then x, then y: R = Ry · Rx · Rz.
/// The frame is left-handed with y up and z forward; the maths is the same as for any
/// rotation matrix, only the reading of the axes differs.
/// </summary>
public static class Rotation
{
    public const float Deg2Rad = MathF.PI / 180f;
    public const float Rad2Deg = 180f / MathF.PI;
    const float GimbalLockLimit = 0.9999f;

    public static Quaternion FromEuler(float x, float y, float z) =>
        Quaternion.CreateFromYawPitchRoll(y * Deg2Rad, x * Deg2Rad, z * Deg2Rad);

    public static Quaternion FromEuler(Vector3 euler) => FromEuler(euler.X, euler.Y, euler.Z);

    /// <summary>Reads angles back in [0, 360); at pitch ±90 roll reads 0 and is folded into yaw.</summary>
    public static Vector3 ToEuler(Quaternion q)
    {
        var m = Matrix4x4.CreateFromQuaternion(q);
        // System.Numerics stores the transpose of the column-vector matrix: m_rc (column form) = M[c, r].
        float m12 = m.M32, m02 = m.M31, m22 = m.M33, m10 = m.M12, m11 = m.M22, m20 = m.M13, m00 = m.M11;
        float x, y, z;
        if (MathF.Abs(m12) > GimbalLockLimit)
        {
            x = m12 < 0 ? 90f : -90f;
            z = 0f;
            y = MathF.Atan2(-m20, m00) * Rad2Deg;
        }
        else
        {
            x = MathF.Asin(-m12) * Rad2Deg;
            y = MathF.Atan2(m02, m22) * Rad2Deg;
            z = MathF.Atan2(m10, m11) * Rad2Deg;
        }
        return new Vector3(Wrap360(x), Wrap360(y), Wrap360(z));
    }

    /// <summary>Spherical interpolation whose factor is clamped to 0..1.</summary>
    public static Quaternion Slerp(Quaternion from, Quaternion to, float t)
    {
        t = System.Math.Clamp(t, 0f, 1f);
        if (t == 1f) return to;
        if (t == 0f) return from;
        return Quaternion.Normalize(Quaternion.Slerp(from, to, t));
    }

    public static float Wrap360(float degrees)
    {
        float r = degrees % 360f;
        if (r < 0f) r += 360f;
        if (r >= 360f) r -= 360f;
        // -0 and values that round to 360 both read as 0
        return r == 0f ? 0f : r;
    }
}
