namespace Cannonade.Graphs.Loading;

using Cannonade.Engine.Loading;
using Cannonade.Engine.Scenes;
using Cannonade.Graphs.Objects;

/// <summary>
/// Graph definitions kept across scene loads. A definition depends on its text and on the ids its
/// units name, so it is used again while the file holding it keeps its stamp (and flows compile as
/// they did), bound to the new load's objects of those ids: a Retry, a Next or a reload of
/// unchanged files compiles nothing. One that holds an object itself (a stored object default)
/// belongs to its load and is never kept.
/// </summary>
internal sealed class KeptGraphs
{
    private readonly Dictionary<(string File, string Place), Entry> entries = [];

    /// <summary>
    /// The definition kept for <paramref name="place"/>, bound to the objects of <paramref name="scene"/>'s
    /// load, if the file holding it still has the stamp it had (<paramref name="stamp"/> is its stamp
    /// now) and the load has an object for every id the definition names; else null, and the graph
    /// is read again (which reports a missing id).
    /// </summary>
    public GraphDefinition? Find((string File, string Place) place, FileStamp stamp, bool compilesFlows, SceneValueContext scene)
    {
        if (!entries.TryGetValue(place, out var entry) || entry.CompiledFlows != compilesFlows || entry.Stamp == FileStamp.Missing || entry.Stamp != stamp)
        {
            return null;
        }

        var slots = entry.Slots;
        if (slots.Count == 0)
        {
            return entry.Definition;
        }

        var objects = new SceneObject[slots.Count];
        for (var i = 0; i < objects.Length; i++)
        {
            if (scene.FindObject(slots[i].Id) is not { } found)
            {
                return null;
            }

            objects[i] = found;
        }

        return entry.Definition.BoundTo(objects);
    }

    /// <summary>Keeps <paramref name="definition"/>, read from a file of <paramref name="stamp"/> (taken before the read), unless it holds objects itself.</summary>
    public void Remember((string File, string Place) place, FileStamp stamp, GraphDefinition definition, GraphLoadContext read, bool compiledFlows)
    {
        if (read.ResolvedObjects)
        {
            entries.Remove(place);
        }
        else
        {
            entries[place] = new Entry(stamp, compiledFlows, definition, read.Slots);
        }
    }

    private sealed record Entry(FileStamp Stamp, bool CompiledFlows, GraphDefinition Definition, IReadOnlyList<ObjectSlot> Slots);
}
