namespace Cannonade.Game.Ui;

using System.Numerics;
using Cannonade.Engine.Cameras;
using Cannonade.Engine.Components;
using Cannonade.Engine.Rendering;
using Cannonade.Engine.Scenes;
using Cannonade.Graphs;

/// <summary>
/// A clickable rectangle with a label (scene type "Button"). A press inside it is claimed in the
/// pointer pass, before any per-frame hook, so the cannon and every other behaviour never see it,
/// nor the release that follows; a release inside after such a press is a click, which raises the
/// custom event <see cref="EventName"/> on <see cref="Target"/> (the own object when null); with
/// <see cref="PassesItself"/>, the button's object is the event's one argument. A press
/// that starts elsewhere and ends on the button is not a click and is not claimed. An object may
/// carry several buttons (a panel); turning the object off hides and disables them all.
/// The host draws it from these fields. Main thread only.
/// </summary>
public sealed class Button : Behaviour
{
    private readonly GraphRuntime graphs;
    private bool isPressed;

    /// <summary>Creates the button, raising its event through <paramref name="graphs"/>.</summary>
    public Button(GraphRuntime graphs) => this.graphs = graphs;

    /// <summary>What <see cref="Center"/> and <see cref="Size"/> are measured in.</summary>
    [SceneField("space")]
    public ButtonSpace Space { get; set; } = ButtonSpace.Screen;

    /// <summary>The centre: virtual pixels in <see cref="ButtonSpace.Screen"/>; in <see cref="ButtonSpace.World"/>, world units from the object's position.</summary>
    [SceneField("center", Minimum = -100_000, Maximum = 100_000)]
    public Vector2 Center { get; set; }

    /// <summary>Width and height, in pixels or world units as <see cref="Space"/> says.</summary>
    [SceneField("size", Minimum = 0.001, Maximum = 100_000)]
    public Vector2 Size { get; set; } = new(200f, 64f);

    /// <summary>The text drawn centred on the button; may be empty.</summary>
    [SceneField("label")]
    public string Label { get; set; } = string.Empty;

    /// <summary>Label height in virtual pixels.</summary>
    [SceneField("fontSize", Minimum = 1, Maximum = 1024)]
    public int FontSize { get; set; } = 30;

    /// <summary>Fill colour.</summary>
    [SceneField("color")]
    public RgbaColor Color { get; set; } = new(47, 111, 223, 255);

    /// <summary>Label colour.</summary>
    [SceneField("textColor")]
    public RgbaColor TextColor { get; set; } = new(255, 255, 255, 255);

    /// <summary>
    /// Draw order from -1000 to 1000 among renderers and buttons: a button is drawn over renderers of
    /// its layer and below and under those above, so a panel's backdrop can cover the buttons behind it.
    /// </summary>
    [SceneField("layer", Minimum = -1000, Maximum = 1000)]
    public int Layer { get; set; }

    /// <summary>The custom event a click raises; empty raises nothing.</summary>
    [SceneField("event", MaximumLength = 100)]
    public string EventName { get; set; } = string.Empty;

    /// <summary>
    /// Whether the click passes the button's own object as the event's argument, so that one listener
    /// tells apart the copies of one template (the level select's cells).
    /// </summary>
    [SceneField("passesItself")]
    public bool PassesItself { get; set; }

    /// <summary>The object the event is raised on; null for the button's own object.</summary>
    [SceneField("target")]
    public SceneObject? Target { get; set; }

    /// <summary>True between a claimed press and its release: the host draws the button pressed.</summary>
    public bool IsPressed => isPressed;

    /// <summary>Where the button is on the virtual screen, seen through <paramref name="camera"/>; clicks and drawing both use it.</summary>
    public ScreenRectangle ScreenArea(OrthographicCamera camera)
    {
        if (Space == ButtonSpace.Screen)
        {
            return new ScreenRectangle(Center.X - (Size.X * 0.5f), Center.Y - (Size.Y * 0.5f), Size.X, Size.Y);
        }

        var position = SceneObject.Position;
        var centre = camera.WorldToScreen(new Vector3(position.X + Center.X, position.Y + Center.Y, position.Z));
        var size = Size / camera.UnitsPerPixel;
        return new ScreenRectangle(centre.X - (size.X * 0.5f), centre.Y - (size.Y * 0.5f), size.X, size.Y);
    }

    /// <inheritdoc />
    protected override void HandlePointer()
    {
        var input = Scene.Input;
        if (input.IsClaimed)
        {
            return;
        }

        // Read both before claiming: a claim hides them, and one frame may hold a press and its release.
        var wentDown = input.WentDown(0);
        var wentUp = input.WentUp(0);
        var inside = ScreenArea(Scene.MainCamera).Contains(input.Position);
        if (wentDown && inside)
        {
            isPressed = true;
            input.Claim();
        }

        if (wentUp && isPressed)
        {
            isPressed = false;
            input.Claim();
            if (inside)
            {
                Click();
            }
        }
    }

    /// <inheritdoc />
    protected override void OnActiveChanged(bool active) => isPressed = false;

    /// <inheritdoc />
    protected override Component CopyForInstance()
    {
        var copy = (Button)base.CopyForInstance();
        copy.isPressed = false;
        return copy;
    }

    private void Click()
    {
        if (EventName.Length > 0)
        {
            graphs.RaiseCustomEvent(Target ?? SceneObject, EventName, PassesItself ? [SceneObject] : []);
        }
    }
}
