namespace Cannonade.Window.Effects;

using Cannonade.Engine.Rendering;
using Cannonade.Engine.Scenes;
using Cannonade.Game.Cannon;

/// <summary>
/// How the cannon's trajectory preview is drawn: each dot a little smaller and fainter than the one
/// before, by its place along the path (the cannon lays its dots out in the order it made them). It
/// changes only the size and the opacity it is drawn with; every dot stays exactly where the cannon
/// put it. The cannons and their dots are found again only when objects join or leave the scene, not
/// by a walk over every object each frame. Allocates nothing per frame once its tables have grown.
/// </summary>
internal sealed class PreviewDotLook
{
    /// <summary>The last dot's share of its full size.</summary>
    public const float SmallestScale = 0.45f;

    /// <summary>The last dot's share of its own opacity: faint, yet still seen over a dark block.</summary>
    public const float FaintestOpacity = 0.35f;

    private readonly Dictionary<SceneObject, int> places = new(ReferenceEqualityComparer.Instance);
    private readonly SceneComponents<CannonScript> cannons = new();

    private readonly TemplateCopies dotCopies = new();
    private string? dotTemplate;
    private int shown;

    /// <summary>Finds the cannon's preview dots this frame and the place of each shown one along the path.</summary>
    public void Measure(Scene scene)
    {
        dotTemplate = null;
        places.Clear();
        shown = 0;
        var all = cannons.In(scene);
        for (var i = 0; i < all.Count && dotTemplate is null; i++)
        {
            if (!all[i].SceneObject.IsDestroyed && all[i].TrajectoryPointPrefeb is { } template)
            {
                dotTemplate = template.Id;
            }
        }

        if (dotTemplate is null)
        {
            return;
        }

        var copies = dotCopies.Of(scene, dotTemplate);
        for (var i = 0; i < copies.Count; i++)
        {
            if (!copies[i].IsDestroyed && copies[i].GetComponent<Renderer>() is { Enabled: true })
            {
                places[copies[i]] = shown++;
            }
        }
    }

    /// <summary>How much of its size and opacity <paramref name="sceneObject"/> is drawn with: 1 for anything but a shown preview dot.</summary>
    public (float Scale, float Opacity) Of(SceneObject sceneObject)
    {
        // Only a copy of the dot template can be a dot: everything else is answered without a lookup.
        if (dotTemplate is null || sceneObject.TemplateId != dotTemplate || !places.TryGetValue(sceneObject, out var place))
        {
            return (1f, 1f);
        }

        return At(place, shown);
    }

    /// <summary>The size and opacity shares of dot <paramref name="place"/> (from 0) of <paramref name="count"/>: 1 for the first, the smallest and faintest for the last.</summary>
    public static (float Scale, float Opacity) At(int place, int count)
    {
        var along = count > 1 ? Math.Clamp(place / (float)(count - 1), 0f, 1f) : 0f;
        return (1f - ((1f - SmallestScale) * along), 1f - ((1f - FaintestOpacity) * along));
    }
}
