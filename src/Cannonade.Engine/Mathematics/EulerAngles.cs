namespace Cannonade.Engine.Mathematics;

using System.Numerics;

/// <summary>
/// Euler angles in degrees, applied z first, then x, then y (R = Ry · Rx · Rz), the order
/// 2D-style games use so that a rotation about z alone reads back unchanged.
/// </summary>
public static class EulerAngles
{
    private const float DegreesToRadians = MathF.PI / 180f;
    private const float RadiansToDegrees = 180f / MathF.PI;

    /// <summary>The rotation that the Euler angles <paramref name="degrees"/> describe.</summary>
    public static Quaternion ToQuaternion(Vector3 degrees)
    {
        var x = Quaternion.CreateFromAxisAngle(new Vector3(1f, 0f, 0f), degrees.X * DegreesToRadians);
        var y = Quaternion.CreateFromAxisAngle(new Vector3(0f, 1f, 0f), degrees.Y * DegreesToRadians);
        var z = Quaternion.CreateFromAxisAngle(new Vector3(0f, 0f, 1f), degrees.Z * DegreesToRadians);
        return Quaternion.Normalize(y * x * z);
    }

    /// <summary>Euler angles in degrees, each in (-180, 180], for the rotation <paramref name="rotation"/>.</summary>
    public static Vector3 FromQuaternion(Quaternion rotation)
    {
        var q = Quaternion.Normalize(rotation);
        var m02 = 2f * ((q.X * q.Z) + (q.W * q.Y));
        var m10 = 2f * ((q.X * q.Y) + (q.W * q.Z));
        var m11 = 1f - (2f * ((q.X * q.X) + (q.Z * q.Z)));
        var m12 = 2f * ((q.Y * q.Z) - (q.W * q.X));
        var m22 = 1f - (2f * ((q.X * q.X) + (q.Y * q.Y)));
        var x = MathF.Asin(Math.Clamp(-m12, -1f, 1f));
        var y = MathF.Atan2(m02, m22);
        var z = MathF.Atan2(m10, m11);
        return new Vector3(x, y, z) * RadiansToDegrees;
    }
}
