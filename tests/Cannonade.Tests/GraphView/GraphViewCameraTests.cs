namespace Cannonade.Tests.GraphView;

using System.Numerics;
using Cannonade.GraphView;

public sealed class GraphViewCameraTests
{
    [Theory]
    [InlineData(1.15f, 3)]
    [InlineData(1f / 1.15f, 5)]
    [InlineData(100f, 1)]
    [InlineData(0.01f, 1)]
    public void Zooming_keeps_the_point_under_the_pointer_and_stays_in_bounds(float factor, int times)
    {
        var camera = new GraphViewCamera();
        camera.Reset(new Vector2(500f, 40f));
        camera.Pan(new Vector2(-30f, 12f));
        var pointer = new Vector2(800f, 300f);
        var under = (pointer - camera.Origin) / camera.Zoom;

        for (var i = 0; i < times; i++)
        {
            camera.ZoomAbout(pointer, factor);
        }

        Assert.InRange(camera.Zoom, GraphViewCamera.MinimumZoom, GraphViewCamera.MaximumZoom);
        var after = camera.ToScreen(under);
        Assert.True(Vector2.Distance(pointer, after) < 0.01f, $"the layout point under the pointer moved to {after}");
    }
}
