namespace Cannonade.Engine.Tests.Cameras;

using System.Numerics;
using Cannonade.Engine.Cameras;

public sealed class OrthographicCameraTests
{
    [Theory]
    [InlineData(640, 360, 2, 3, 0)]       // the centre of the screen is the camera's x, y
    [InlineData(0, 0, -8.666667, 9, 0)]    // top-left: y is up in the world, down on the screen
    [InlineData(1280, 720, 12.666667, -3, 0)]
    [InlineData(640, 360, 2, 3, 10)]      // depth counts from the camera, which stands at z = -10
    public void Screen_to_world_maps_the_virtual_screen_onto_the_view(float sx, float sy, float wx, float wy, float depth)
    {
        var camera = new OrthographicCamera { Position = new Vector3(2, 3, -10), OrthographicSize = 6, ScreenSize = new Vector2(1280, 720) };
        var world = camera.ScreenToWorld(new Vector3(sx, sy, depth));
        Assert.Equal(wx, world.X, 4);
        Assert.Equal(wy, world.Y, 4);
        Assert.Equal(-10f + depth, world.Z);
        Assert.Equal(new Vector2(sx, sy), camera.WorldToScreen(world), new ApproximateVector(0.01f));
    }

    private sealed class ApproximateVector(float tolerance) : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) <= tolerance;

        public int GetHashCode(Vector2 obj) => 0;
    }
}
