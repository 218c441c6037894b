/*
 * Checks the view camera's zoom and framing by arithmetic alone, with no window. Both tests use
 * ToScreen to find where a layout point lands and allow it less than 0.01 of error.
 */
namespace Cannonade.Tests.GraphView;

using System.Numerics;
using Cannonade.Studio.GraphView;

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
        // Inverts ToScreen before any zooming, so the same layout point can be projected again
        // afterwards.
        var under = (pointer - camera.Origin) / camera.Zoom;

        for (var i = 0; i < times; i++)
        {
            camera.ZoomAbout(pointer, factor);
        }

        Assert.InRange(camera.Zoom, GraphViewCamera.MinimumZoom, GraphViewCamera.MaximumZoom);
        var after = camera.ToScreen(under);
        Assert.True(Vector2.Distance(pointer, after) < 0.01f, $"the layout point under the pointer moved to {after}");
    }

    /// <summary>
    /// The zoom is the smaller of 900 / width and 600 / height, held between 0.7 and 1: 1200 by 300
    /// gives 0.75 and 2, so 0.75; 900 by 1800 gives 0.33, raised to 0.7.
    /// </summary>
    [Theory]
    [InlineData(300f, 200f, 1f)]
    [InlineData(1200f, 300f, 0.75f)]
    [InlineData(900f, 1800f, 0.7f)]
    [InlineData(5000f, 100f, 0.7f)]
    public void Framing_shows_a_region_from_its_corner_as_large_as_fits_between_the_opening_zoom_and_its_own_size(float width, float height, float zoom)
    {
        var camera = new GraphViewCamera();
        var area = new BoxBounds(500f, 40f, 900f, 600f);
        var region = new BoxBounds(120f, 60f, width, height);

        camera.Frame(region, area);

        Assert.Equal(zoom, camera.Zoom, 3);
        Assert.True(Vector2.Distance(new Vector2(area.X, area.Y), camera.ToScreen(new Vector2(region.X, region.Y))) < 0.01f, "the region's corner is at the area's");
    }
}
