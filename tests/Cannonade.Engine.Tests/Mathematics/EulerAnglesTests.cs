/*
 * Checks the conversion between Euler angles in degrees and quaternions, there and back, and pins
 * its direction with one known turn.
 */
namespace Cannonade.Engine.Tests.Mathematics;

using System.Numerics;
using Cannonade.Engine.Mathematics;

public sealed class EulerAnglesTests
{
    /// <summary>
    /// Several angle triples can describe one rotation, so the cases keep to triples that come back
    /// unchanged.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(0, 0, 135)]
    [InlineData(0, 0, -90)]
    [InlineData(30, 0, 0)]
    [InlineData(0, 45, 0)]
    [InlineData(20, -35, 60)]
    public void Angles_survive_a_round_trip_through_a_quaternion(float x, float y, float z)
    {
        var back = EulerAngles.FromQuaternion(EulerAngles.ToQuaternion(new Vector3(x, y, z)));
        Assert.Equal(x, back.X, 3);
        Assert.Equal(y, back.Y, 3);
        Assert.Equal(z, back.Z, 3);
    }

    [Fact]
    public void A_rotation_about_z_turns_x_towards_y()
    {
        // A sign error made in both conversions would survive the round trip; here it would give y
        // = -1.
        var turned = Vector3.Transform(new Vector3(1, 0, 0), EulerAngles.ToQuaternion(new Vector3(0, 0, 90)));
        Assert.Equal(0f, turned.X, 5);
        Assert.Equal(1f, turned.Y, 5);
    }
}
