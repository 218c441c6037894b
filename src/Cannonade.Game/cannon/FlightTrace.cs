namespace Cannonade.Game.Cannon;

using Cannonade.Engine.Components;
using Cannonade.Engine.Rendering;
using Cannonade.Engine.Scenes;

/// <summary>
/// Leaves a faint trace of where the ball really flew (scene type "FlightTrace", on the ball's
/// template): from its launch, a copy of <see cref="Mark"/> every <see cref="FramesApart"/> frames, up
/// to <see cref="MaximumMarks"/>. A new launch clears the last flight's marks, so at most one trace
/// shows, and the player can aim the next shot against it. Main thread only.
/// </summary>
public sealed class FlightTrace : Behaviour
{
    private int frames;
    private int marks;

    /// <summary>Template of one mark; carries a renderer drawn unlike the live preview's dots.</summary>
    [TemplateReference(typeof(Renderer))]
    [SceneField("mark")]
    public SceneObject? Mark { get; set; }

    /// <summary>Frames of flight between two marks.</summary>
    [SceneField("framesApart", Minimum = 1, Maximum = 600)]
    public int FramesApart { get; set; } = 5;

    /// <summary>The most marks one flight leaves.</summary>
    [SceneField("maximumMarks", Minimum = 1, Maximum = 200)]
    public int MaximumMarks { get; set; } = 40;

    /// <inheritdoc />
    protected override void Start()
    {
        if (Mark is null)
        {
            return;
        }

        var objects = Scene.Objects;
        for (var i = 0; i < objects.Count; i++)
        {
            if (objects[i].TemplateId == Mark.Id && !objects[i].IsDestroyed)
            {
                Scene.Destroy(objects[i]);
            }
        }
    }

    /// <inheritdoc />
    protected override void Update()
    {
        if (Mark is null || marks >= MaximumMarks || frames++ % FramesApart != 0)
        {
            return;
        }

        var mark = Scene.Instantiate(Mark);
        var position = SceneObject.Position;
        mark.Position = position with { Z = position.Z + 1f };
        marks++;
    }

    /// <inheritdoc />
    protected override Component CopyForInstance()
    {
        var copy = (FlightTrace)base.CopyForInstance();
        copy.frames = 0;
        copy.marks = 0;
        return copy;
    }
}
