namespace Cannonade.Window;

using Cannonade.Engine.Scenes;

/// <summary>
/// A scene's components of type <typeparamref name="T"/> sorted by layer, then by their place in
/// scene order, kept between frames: sorted again only when objects join or leave the scene or a
/// layer changes, so a steady scene's draw order costs one pass over it, not a sort each frame.
/// The list holds every such component; the reader skips what is not drawn. Main thread only.
/// </summary>
/// <typeparam name="T">The drawn component type.</typeparam>
internal sealed class LayerOrder<T>(Func<T, int> layerOf)
    where T : class
{
    private readonly SceneComponents<T> components = new();
    private readonly List<Entry> sorted = [];
    private readonly Comparison<Entry> byLayerThenPlace = static (left, right) =>
        left.Layer != right.Layer ? left.Layer.CompareTo(right.Layer) : left.Place.CompareTo(right.Place);

    private Scene? sortedFrom;
    private long sortedAt;

    /// <summary>Every component of type <typeparamref name="T"/> in <paramref name="scene"/>, lowest layer first, valid until the next call.</summary>
    public IReadOnlyList<Entry> In(Scene scene)
    {
        var all = components.In(scene);
        var stale = !ReferenceEquals(scene, sortedFrom) || scene.ObjectsRevision != sortedAt || sorted.Count != all.Count;
        for (var i = 0; i < sorted.Count && !stale; i++)
        {
            stale = layerOf(sorted[i].Component) != sorted[i].Layer;
        }

        if (stale)
        {
            sorted.Clear();
            for (var i = 0; i < all.Count; i++)
            {
                sorted.Add(new Entry(all[i], i, layerOf(all[i])));
            }

            // The place breaks ties, so the order is total and the unstable sort is stable in effect.
            sorted.Sort(byLayerThenPlace);
            sortedFrom = scene;
            sortedAt = scene.ObjectsRevision;
        }

        return sorted;
    }

    /// <summary>A component with its place in scene order and the layer it was sorted by.</summary>
    internal readonly record struct Entry(T Component, int Place, int Layer);
}
