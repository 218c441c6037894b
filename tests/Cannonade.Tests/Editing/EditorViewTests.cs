namespace Cannonade.Tests.Editing;

using System.Numerics;
using Cannonade.Engine.Cameras;
using Cannonade.Studio.Editing;
using Cannonade.Window;

/// <summary>
/// The editor's view: on the scene's camera it maps screen and world as the camera does; a pan
/// keeps the grabbed point under the pointer, a zoom the point under the wheel; F frames a box whole;
/// grips and snapping keep their size on screen at every zoom, and the grid stays in world units.
/// </summary>
public sealed class EditorViewTests
{
    private static readonly Vector2 Screen = new(1280f, 720f);

    private static OrthographicCamera Camera(float x = 0f, float y = 5f, float halfHeight = 7f) =>
        new() { Position = new Vector3(x, y, -10f), OrthographicSize = halfHeight, ScreenSize = Screen };

    private static void Near(Vector2 expected, Vector2 actual, float within = 1e-3f) =>
        Assert.True(Vector2.Distance(expected, actual) <= within, $"expected {expected}, found {actual}");

    // Zooms of every kind: in, out, several notches, half notches (touchpads), at the corners and the middle.
    public static TheoryData<float, float, float> Zooms() => new()
    {
        { 640f, 360f, 1f },
        { 0f, 0f, 3f },
        { 1280f, 720f, -2f },
        { 100f, 650f, 0.5f },
        { 900f, 40f, -0.25f },
    };

    [Theory]
    [MemberData(nameof(Zooms))]
    public void The_point_under_the_wheel_stays_under_it_and_the_camera_maps_as_the_view_does(float x, float y, float notches)
    {
        var camera = Camera();
        var view = new EditorView(camera);
        var pointer = new Vector2(x, y);
        var before = view.ToWorld(pointer, Screen);

        view.ZoomAbout(pointer, notches, Screen);
        view.Apply(camera);

        Near(before, view.ToWorld(pointer, Screen));
        var world = camera.ScreenToWorld(new Vector3(pointer, 10f));
        Near(before, new Vector2(world.X, world.Y));
        Near(pointer, camera.WorldToScreen(new Vector3(before, 1f)), within: 0.01f);
        Assert.Equal(-10f, camera.Position.Z);
        Assert.Equal(7f / MathF.Pow(EditorView.ZoomPerNotch, notches), camera.OrthographicSize, 4);
    }

    [Theory]
    [InlineData(40f, EditorView.SmallestHalfHeight)]
    [InlineData(-40f, EditorView.LargestHalfHeight)]
    public void Zoom_stops_at_its_limits_and_still_keeps_the_point_under_the_pointer(float notches, float halfHeight)
    {
        var view = new EditorView(Camera());
        var pointer = new Vector2(200f, 500f);
        var before = view.ToWorld(pointer, Screen);

        view.ZoomAbout(pointer, notches, Screen);

        Assert.Equal(halfHeight, view.HalfHeight);
        Near(before, view.ToWorld(pointer, Screen), within: 0.01f);
    }

    [Theory]
    [InlineData(7f, 100f, -40f)]
    [InlineData(1.5f, -300f, 220f)]
    [InlineData(60f, 13f, 7f)]
    public void A_pan_keeps_the_grabbed_point_under_the_pointer(float halfHeight, float dx, float dy)
    {
        var view = new EditorView(Camera(halfHeight: halfHeight));
        var from = new Vector2(500f, 300f);
        var grabbed = view.ToWorld(from, Screen);

        view.Pan(new Vector2(dx, dy), Screen);

        Near(grabbed, view.ToWorld(from + new Vector2(dx, dy), Screen));
    }

    [Theory]
    // Wider than the screen's shape: the width fills it.
    [InlineData(-20f, -2f, 20f, 2f)]
    // Taller: the height does.
    [InlineData(3f, 0f, 4f, 30f)]
    // A lone crate: no closer than the nearest zoom.
    [InlineData(0f, 0f, 0.2f, 0.2f)]
    public void Framing_shows_the_whole_box_with_room_round_it(float minX, float minY, float maxX, float maxY)
    {
        var view = new EditorView(Camera());
        var box = new WorldBox(new Vector2(minX, minY), new Vector2(maxX, maxY));

        view.Frame(box, Screen);

        var (low, high) = (view.ToWorld(new Vector2(0f, Screen.Y), Screen), view.ToWorld(new Vector2(Screen.X, 0f), Screen));
        Assert.True(low.X < minX && low.Y < minY && high.X > maxX && high.Y > maxY, $"the view {low} to {high} cuts the box");
        Near(box.Centre, view.Centre);
        var shown = high - low;
        Assert.True(view.HalfHeight == EditorView.SmallestHalfHeight || shown.X < (maxX - minX) * 1.5f || shown.Y < (maxY - minY) * 1.5f, "the box is framed, not lost in the middle");

        Assert.False(view.IsHome);
        var camera = Camera();
        view.Apply(camera);
        view.ApplyHome(camera);
        Assert.Equal((new Vector3(0f, 5f, -10f), 7f), (camera.Position, camera.OrthographicSize));
        view.GoHome();
        Assert.True(view.IsHome);
        Assert.Equal((new Vector2(0f, 5f), 7f), (view.Centre, view.HalfHeight));
    }

    [Theory]
    [InlineData(7f)]
    [InlineData(0.8f)]
    // Zoomed out till the crate is 18 pixels tall: its grips are still apart.
    [InlineData(20f)]
    public void Grips_are_taken_within_the_same_pixels_at_every_zoom_and_moves_still_snap_to_the_world_grid(float halfHeight)
    {
        var view = new EditorView(Camera(halfHeight: halfHeight));
        var editor = EditorFixture.Editor();
        editor.Snapping.Reach = 0f;
        var crate = editor.Find("crate")!.Value;
        var corner = Handles.Place(crate, Handle.UpperRight, 0f);
        var cornerOnScreen = Camera(halfHeight: halfHeight).WorldToScreen(new Vector3(corner, 1f));
        float Reach() => view.Units(EditorOverlay.GripReach, Screen);
        float Lift() => view.Units(EditorOverlay.GripLift, Screen);

        // Selected, then a press 6 pixels off its corner takes the grip; one 30 pixels off does not.
        editor.Press(crate.Centre, shift: false, Reach(), Lift());
        editor.Release();
        Assert.Equal(Handle.UpperRight, Handles.Under(crate, view.ToWorld(cornerOnScreen + new Vector2(4f, -4.5f), Screen), Reach(), Lift()));
        Assert.NotEqual(Handle.UpperRight, Handles.Under(crate, view.ToWorld(cornerOnScreen + new Vector2(30f, -30f), Screen), Reach(), Lift()));

        // The turning grip stands the same pixels above the top side.
        var turn = Camera(halfHeight: halfHeight).WorldToScreen(new Vector3(Handles.Place(crate, Handle.Rotate, Lift()), 1f));
        Assert.Equal(EditorOverlay.GripLift, Camera(halfHeight: halfHeight).WorldToScreen(new Vector3(Handles.Place(crate, Handle.Rotate, 0f), 1f)).Y - turn.Y, 2);

        // A move lands on the quarter-unit grid whatever the zoom.
        editor.Press(crate.Centre, shift: false, Reach(), Lift());
        editor.Drag(crate.Centre + new Vector2(1.37f, 0.61f));
        editor.Release();
        Assert.Equal(new Vector3(1.25f, 1f, 1f), editor.Document.PositionOf("crate"));
    }
}
