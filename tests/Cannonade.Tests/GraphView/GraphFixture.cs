namespace Cannonade.Tests.GraphView;

using Cannonade.Feedback;
using Cannonade.Graphs;
using Cannonade.Studio.GraphView;

/// <summary>Graphs for the picture tests: small ones written to a scratch folder, and the shipped ones beside the tests.</summary>
internal static class GraphFixture
{
    /// <summary>The content folder copied beside the tests.</summary>
    public static readonly string Content = Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>The game's font, as the host finds it.</summary>
    public static readonly string FontPath = Path.Combine(Content, "fonts", "DejaVuSans-Bold.ttf");

    /// <summary>Every graph file shipped under content/, relative to it.</summary>
    public static TheoryData<string> ShippedGraphs()
    {
        var files = Directory.GetFiles(Content, "*.graph.json", SearchOption.AllDirectories)
            .Select(file => Path.GetRelativePath(Content, file).Replace('\\', '/'))
            .Order(StringComparer.Ordinal);
        return [.. files];
    }

    /// <summary>Loads a shipped graph by its path under content/.</summary>
    public static (GraphDefinition Graph, UnitTitles Titles) Shipped(string relative) => GraphFile.Load(Path.Combine(Content, relative), FeedbackSettings.Register);

    /// <summary>Loads a graph of the given units and "a.port -> b.port" links, written alone into a scratch folder.</summary>
    public static (GraphDefinition Graph, UnitTitles Titles) Small(string units, params string[] links)
    {
        var folder = Directory.CreateTempSubdirectory("cannonade-graph-picture-").FullName;
        try
        {
            var connections = string.Join(", ", links.Select(link => link.Split(" -> ")).Select(ends => Link(ends[0], ends[1])));
            var path = Path.Combine(folder, "small.graph.json");
            File.WriteAllText(path, $$"""{"format": 1, "units": [{{units}}], "connections": [{{connections}}]}""");
            return GraphFile.Load(path, FeedbackSettings.Register);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>A text measure that needs no font: every character 7 pixels wide per 12 pixels of height.</summary>
    public static float FixedWidth(string text, float size) => text.Length * size * 7f / 12f;

    private static string Link(string from, string to)
    {
        var (fromUnit, fromPort) = (from[..from.IndexOf('.', StringComparison.Ordinal)], from[(from.IndexOf('.', StringComparison.Ordinal) + 1)..]);
        var (toUnit, toPort) = (to[..to.IndexOf('.', StringComparison.Ordinal)], to[(to.IndexOf('.', StringComparison.Ordinal) + 1)..]);
        return $$$"""{"from": {"unit": "{{{fromUnit}}}", "port": "{{{fromPort}}}"}, "to": {"unit": "{{{toUnit}}}", "port": "{{{toPort}}}"}}""";
    }
}
