namespace Cannonade.Window.Effects;

using System.Numerics;
using Cannonade.Engine.Scenes;
using Cannonade.Game.Cannon;

/// <summary>
/// How the cannon's trajectory preview is drawn: each dot a little smaller and fainter than the one
/// before, along the path. It changes only the size and the opacity it is drawn with; every dot stays
/// exactly where the cannon put it. Allocates nothing per frame.
/// </summary>
internal sealed class PreviewDotLook
{
    private const float SmallestScale = 0.45f;
    // Full opacity all along: a fainter dot over a dark block would read as a gap in the path.
    private const float FaintestOpacity = 1f;

    private string? dotTemplate;
    private Vector3 origin;
    private float reach;

    /// <summary>Finds the cannon and how far its preview reaches this frame.</summary>
    public void Measure(Scene scene)
    {
        dotTemplate = null;
        reach = 0f;
        var objects = scene.Objects;
        for (var i = 0; i < objects.Count && dotTemplate is null; i++)
        {
            if (!objects[i].IsDestroyed && objects[i].GetComponent<CannonScript>() is { TrajectoryPointPrefeb: { } template })
            {
                dotTemplate = template.Id;
                origin = objects[i].Position;
            }
        }

        if (dotTemplate is null)
        {
            return;
        }

        for (var i = 0; i < objects.Count; i++)
        {
            if (objects[i].TemplateId == dotTemplate && objects[i].GetComponent<Cannonade.Engine.Rendering.Renderer>() is { Enabled: true })
            {
                reach = MathF.Max(reach, Distance(objects[i]));
            }
        }
    }

    /// <summary>How much of its size and opacity <paramref name="sceneObject"/> is drawn with: 1 for anything but a preview dot.</summary>
    public (float Scale, float Opacity) Of(SceneObject sceneObject)
    {
        if (dotTemplate is null || reach <= 0f || sceneObject.TemplateId != dotTemplate)
        {
            return (1f, 1f);
        }

        var along = Math.Clamp(Distance(sceneObject) / reach, 0f, 1f);
        return (1f - ((1f - SmallestScale) * along), 1f - ((1f - FaintestOpacity) * along));
    }

    private float Distance(SceneObject dot) => Vector2.Distance(new Vector2(dot.Position.X, dot.Position.Y), new Vector2(origin.X, origin.Y));
}
