/*
 * Converts between Euler angles in degrees and quaternions. ToEuler expects a unit quaternion and
 * may return other angles than FromEuler was given, though they describe the same rotation.
 */
using System.Numerics;

namespace Tessamoor.Engine.Core;

/// <summary>Euler angles in degrees with rotation order Z, X, Y (roll, pitch, yaw).</summary>
public static class EulerMath
{
    private const float Deg2Rad = MathF.PI / 180f;
    private const float Rad2Deg = 180f / MathF.PI;

    public static Quaternion FromEuler(Vector3 degrees) =>
        Quaternion.CreateFromYawPitchRoll(degrees.Y * Deg2Rad, degrees.X * Deg2Rad, degrees.Z * Deg2Rad);

    public static Vector3 ToEuler(Quaternion q)
    {
        // Inverse of CreateFromYawPitchRoll; angles normalised to [0, 360).
        var sinPitch = 2f * ((q.W * q.X) - (q.Y * q.Z));
        float pitch, yaw, roll;
        // Near straight up or down, yaw and roll turn about the same axis, so yaw takes both and
        // roll becomes 0: pitch 90, yaw 30, roll 10 reads back as 90, 20, 0. This also keeps
        // rounding past 1 away from Asin, which would return NaN.
        if (MathF.Abs(sinPitch) >= 0.9999f)
        {
            pitch = MathF.CopySign(MathF.PI / 2f, sinPitch);
            yaw = 2f * MathF.Atan2(q.Y, q.W);
            roll = 0f;
        }
        else
        {
            pitch = MathF.Asin(sinPitch);
            yaw = MathF.Atan2(2f * ((q.W * q.Y) + (q.X * q.Z)), 1f - (2f * ((q.X * q.X) + (q.Y * q.Y))));
            roll = MathF.Atan2(2f * ((q.W * q.Z) + (q.X * q.Y)), 1f - (2f * ((q.X * q.X) + (q.Z * q.Z))));
        }

        return new Vector3(Normalize(pitch * Rad2Deg), Normalize(yaw * Rad2Deg), Normalize(roll * Rad2Deg));
    }

    private static float Normalize(float degrees)
    {
        // The remainder keeps the sign, so -30 stays -30 here and becomes 330 below.
        var d = degrees % 360f;
        if (d < 0f)
        {
            d += 360f;
        }

        // Snap float noise so 359.99998 reads as 0.
        return MathF.Abs(d - 360f) < 1e-3f ? 0f : d;
    }
}
