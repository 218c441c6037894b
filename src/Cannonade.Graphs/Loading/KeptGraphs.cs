namespace Cannonade.Graphs.Loading;

using Cannonade.Engine.Loading;

/// <summary>
/// Graph definitions kept across scene loads. One that named no object of its scene depends on its
/// text alone, so it is used again while the file holding it keeps its stamp (and flows compile as
/// they did): a Retry, a Next to a level played before or a reload of unchanged files compiles
/// nothing. One that named objects is bound to its load's objects and never kept.
/// </summary>
internal sealed class KeptGraphs
{
    private readonly Dictionary<(string File, string Place), Entry> entries = [];

    /// <summary>The definition kept for <paramref name="place"/>, if <paramref name="file"/> still has the stamp it had.</summary>
    public GraphDefinition? Find((string File, string Place) place, string file, bool compilesFlows) =>
        entries.TryGetValue(place, out var entry) && entry.CompiledFlows == compilesFlows && entry.Stamp != FileStamp.Missing && entry.Stamp == FileStamp.Of(file)
            ? entry.Definition
            : null;

    /// <summary>Keeps <paramref name="definition"/>, read from a file of <paramref name="stamp"/> (taken before the read), unless it named objects.</summary>
    public void Remember((string File, string Place) place, FileStamp stamp, GraphDefinition definition, bool resolvedObjects, bool compiledFlows)
    {
        if (resolvedObjects)
        {
            entries.Remove(place);
        }
        else
        {
            entries[place] = new Entry(stamp, compiledFlows, definition);
        }
    }

    private sealed record Entry(FileStamp Stamp, bool CompiledFlows, GraphDefinition Definition);
}
