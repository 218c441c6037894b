/*
 * Works out the cannon's angle and the preview points in single precision for exact comparison, so
 * the order of operations and the rounding are part of the result.
 */
namespace Cannonade.Game.Tests.Cannon;

using System.Numerics;

/// <summary>The preview worked out step by step in single precision, as the rules state it: the oracle for exact checks.</summary>
internal static class ExpectedPreview
{
    public static float CannonDegrees(Vector2 force) => MathF.Atan2(force.Y, force.X) * 57.29578f;

    public static (Vector3 Position, float Degrees)[] Points(Vector3 start, Vector2 velocity, float gravity2DLength, float gravity3DLength, int count = 30)
    {
        var result = new (Vector3, float)[count];
        float vx = velocity.X, vy = velocity.Y;
        var speed = MathF.Sqrt((vy * vy) + (vx * vx));
        var theta = MathF.Atan2(vy, vx);
        // The trip through degrees and back can change the last bits, so using theta directly
        // could break exact equality.
        var phi = theta * 57.29578f * 0.017453292f;
        var t = 0.1f;
        for (var k = 0; k < count; k++)
        {
            // For a velocity of (3, 4) the speed is 5, so at t = 0.1 d is 0.5 and x is start.X +
            // 0.3.
            var d = speed * t;
            var x = (d * MathF.Cos(phi)) + start.X;
            var y = ((-0.5f * (t * (t * gravity2DLength))) + (d * MathF.Sin(phi))) + start.Y;
            var degrees = MathF.Atan2(vy - (t * gravity3DLength), vx) * 57.29578f;
            result[k] = (new Vector3(x, y, 2f), degrees);
            // Summed rather than computed as k * 0.1f, which would round differently.
            t += 0.1f;
        }

        return result;
    }
}
