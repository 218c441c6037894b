namespace Cannonade.Studio.GraphView;

using Cannonade.Engine.Scenes;

/// <summary>
/// The text of each object's entry in the live view's list: its id, cut to <see cref="Longest"/>
/// characters ending in "..." when longer (<see cref="GraphLayout.Shorten"/>). A cut id is made once per object and kept until
/// <see cref="Clear"/> (the next scene), so drawing the list allocates nothing. Main thread.
/// </summary>
internal sealed class ObjectListEntries
{
    /// <summary>The most characters an entry shows, the "..." included.</summary>
    public const int Longest = 18;

    private readonly Dictionary<SceneObject, string> cut = [];

    /// <summary>The entry of <paramref name="sceneObject"/>.</summary>
    public string Entry(SceneObject sceneObject)
    {
        var id = sceneObject.Id;
        if (id.Length <= Longest)
        {
            return id;
        }

        if (!cut.TryGetValue(sceneObject, out var entry))
        {
            entry = GraphLayout.Shorten(id, Longest);
            cut.Add(sceneObject, entry);
        }

        return entry;
    }

    /// <summary>Forgets every entry (the scene's objects are gone).</summary>
    public void Clear() => cut.Clear();
}
