namespace Cannonade.Window;

using Cannonade.Engine.Rendering;
using Cannonade.Engine.Scenes;
using Cannonade.Game.Ui;

/// <summary>
/// What to draw this frame, in order: the live, active objects with an enabled renderer sorted by
/// layer (creation order within a layer), the buttons sorted the same way (drawn over the shapes of
/// their layer and below), then the text labels in creation order, all merged into one list of
/// <see cref="Steps"/>. Given an interface layer, the steps come in two passes with the world's
/// effects between them: first the world (renderers below that layer and world-space buttons below
/// it), then the interface (the rest: panels, screen buttons such as the HUD, and the labels), so
/// sparks never cover a panel. It walks the scene's renderers, labels and buttons alone, kept in
/// layer order between frames (<see cref="LayerOrder{T}"/>), not every object, and sorts nothing
/// while the scene holds still. The lists are reused, so collecting allocates nothing once they have
/// grown. Valid until the next <see cref="Collect"/>; main thread only.
/// </summary>
internal sealed class DrawQueue
{
    private readonly LayerOrder<Renderer> renderers = new(static renderer => renderer.Layer);
    private readonly SceneComponents<TextLabel> textLabels = new();
    private readonly LayerOrder<Button> sceneButtons = new(static button => button.Layer);
    private readonly List<DrawnShape> shapes = [];
    private readonly List<DrawnLabel> labels = [];
    private readonly List<DrawnButton> buttons = [];
    private readonly List<DrawStep> steps = [];

    /// <summary>The shapes to draw, lowest layer first.</summary>
    public IReadOnlyList<DrawnShape> Shapes => shapes;

    /// <summary>The buttons, lowest layer first; each goes over the shapes of its layer and below.</summary>
    public IReadOnlyList<DrawnButton> Buttons => buttons;

    /// <summary>The labels to draw over the shapes and buttons, in creation order.</summary>
    public IReadOnlyList<DrawnLabel> Labels => labels;

    /// <summary>Everything to draw, in order; one <see cref="DrawStepKind.WorldEffects"/> step when collected with an interface layer.</summary>
    public IReadOnlyList<DrawStep> Steps => steps;

    /// <summary>
    /// Refills the queue from <paramref name="scene"/>'s objects as they are now. With
    /// <paramref name="interfaceLayer"/> the steps put the world before the interface and the world's
    /// effects between; without it, everything is merged by layer alone.
    /// </summary>
    public void Collect(Scene scene, int? interfaceLayer = null)
    {
        shapes.Clear();
        labels.Clear();
        buttons.Clear();
        steps.Clear();
        // Renderers and buttons come sorted by layer, then scene order; labels in scene order.
        var sortedRenderers = renderers.In(scene);
        for (var i = 0; i < sortedRenderers.Count; i++)
        {
            var (renderer, place, _) = sortedRenderers[i];
            if (renderer.Enabled && IsDrawn(renderer.SceneObject))
            {
                shapes.Add(new DrawnShape(renderer.SceneObject, renderer, place));
            }
        }

        var allLabels = textLabels.In(scene);
        for (var i = 0; i < allLabels.Count; i++)
        {
            if (allLabels[i] is { Text.Length: > 0 } label && IsDrawn(label.SceneObject))
            {
                labels.Add(new DrawnLabel(label.SceneObject, label));
            }
        }

        var sortedButtons = sceneButtons.In(scene);
        for (var i = 0; i < sortedButtons.Count; i++)
        {
            var (button, place, _) = sortedButtons[i];
            if (IsDrawn(button.SceneObject))
            {
                buttons.Add(new DrawnButton(button.SceneObject, button, place));
            }
        }

        if (interfaceLayer is { } layer)
        {
            Merge(layer, inInterface: false);
            steps.Add(new DrawStep(DrawStepKind.WorldEffects, 0));
            Merge(layer, inInterface: true);
        }
        else
        {
            Merge(int.MinValue, inInterface: true);
        }

        for (var i = 0; i < labels.Count; i++)
        {
            steps.Add(new DrawStep(DrawStepKind.Label, i));
        }
    }

    private static bool IsDrawn(SceneObject sceneObject) => !sceneObject.IsDestroyed && sceneObject.IsActive && !sceneObject.IsTemplate;

    // Both lists are sorted by layer: merge the pass's part of them, shapes before buttons within a layer.
    private void Merge(int interfaceLayer, bool inInterface)
    {
        var nextButton = 0;
        for (var i = 0; i < shapes.Count; i++)
        {
            while (nextButton < buttons.Count && buttons[nextButton].Button.Layer < shapes[i].Renderer.Layer)
            {
                AddButton(nextButton++, interfaceLayer, inInterface);
            }

            if ((shapes[i].Renderer.Layer >= interfaceLayer) == inInterface)
            {
                steps.Add(new DrawStep(DrawStepKind.Shape, i));
            }
        }

        while (nextButton < buttons.Count)
        {
            AddButton(nextButton++, interfaceLayer, inInterface);
        }
    }

    private void AddButton(int index, int interfaceLayer, bool inInterface)
    {
        var button = buttons[index].Button;
        if ((button.Space == ButtonSpace.Screen || button.Layer >= interfaceLayer) == inInterface)
        {
            steps.Add(new DrawStep(DrawStepKind.Button, index));
        }
    }
}
