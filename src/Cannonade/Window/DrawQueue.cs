namespace Cannonade.Window;

using Cannonade.Engine.Rendering;
using Cannonade.Engine.Scenes;
using Cannonade.Game.Ui;

/// <summary>
/// What to draw this frame, in order: the live, active objects with an enabled renderer sorted by
/// layer (creation order within a layer), the buttons sorted the same way (drawn over the shapes of
/// their layer and below), then the text labels in creation order. The lists are
/// reused, so collecting allocates nothing once they have grown. Valid until the next
/// <see cref="Collect"/>; main thread only.
/// </summary>
internal sealed class DrawQueue
{
    private static readonly Comparison<DrawnShape> ByLayerThenCreation = static (left, right) =>
        left.Renderer.Layer != right.Renderer.Layer
            ? left.Renderer.Layer.CompareTo(right.Renderer.Layer)
            : left.CreationOrder.CompareTo(right.CreationOrder);

    private static readonly Comparison<DrawnButton> ButtonsByLayerThenCreation = static (left, right) =>
        left.Button.Layer != right.Button.Layer
            ? left.Button.Layer.CompareTo(right.Button.Layer)
            : left.CreationOrder.CompareTo(right.CreationOrder);

    private readonly List<DrawnShape> shapes = [];
    private readonly List<DrawnLabel> labels = [];
    private readonly List<DrawnButton> buttons = [];

    /// <summary>The shapes to draw, lowest layer first.</summary>
    public IReadOnlyList<DrawnShape> Shapes => shapes;

    /// <summary>The buttons, lowest layer first; each goes over the shapes of its layer and below.</summary>
    public IReadOnlyList<DrawnButton> Buttons => buttons;

    /// <summary>The labels to draw over the shapes and buttons, in creation order.</summary>
    public IReadOnlyList<DrawnLabel> Labels => labels;

    /// <summary>Refills the queue from <paramref name="scene"/>'s objects as they are now.</summary>
    public void Collect(Scene scene)
    {
        shapes.Clear();
        labels.Clear();
        buttons.Clear();
        var objects = scene.Objects;
        for (var i = 0; i < objects.Count; i++)
        {
            var sceneObject = objects[i];
            if (sceneObject.IsDestroyed || !sceneObject.IsActive || sceneObject.IsTemplate)
            {
                continue;
            }

            var components = sceneObject.Components;
            for (var c = 0; c < components.Count; c++)
            {
                switch (components[c])
                {
                    case Renderer { Enabled: true } renderer:
                        shapes.Add(new DrawnShape(sceneObject, renderer, i));
                        break;
                    case TextLabel { Text.Length: > 0 } label:
                        labels.Add(new DrawnLabel(sceneObject, label));
                        break;
                    case Button button:
                        buttons.Add(new DrawnButton(sceneObject, button, i));
                        break;
                }
            }
        }

        // The creation order breaks ties, so the order is total and the unstable sort is stable in effect.
        shapes.Sort(ByLayerThenCreation);
        buttons.Sort(ButtonsByLayerThenCreation);
    }
}
