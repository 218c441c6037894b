namespace Cannonade.Studio.GraphView;

using Cannonade.Engine.Loading;

/// <summary>
/// Renders a graph file to a PNG with no window (<c>--graph-png</c>): loads it, lays it out and
/// draws it on an <see cref="ImageCanvas"/> at twice the size, then halves the image so lines and
/// text come out smooth.
/// </summary>
internal static class GraphPicture
{
    /// <summary>The factor the picture is drawn larger by before it is shrunk.</summary>
    public const int Supersampling = 2;

    /// <summary>The layout of <paramref name="graph"/> as a picture in <paramref name="font"/> lays it out.</summary>
    public static GraphLayout Layout(Graphs.GraphDefinition graph, UnitTitles titles, ImageFont font) =>
        GraphLayout.Build(graph, titles.For, (text, size) => font.Width(text, size * Supersampling) / Supersampling);

    /// <summary>Draws <paramref name="layout"/> into a new image of its size; the caller disposes it.</summary>
    public static ImageCanvas Render(GraphLayout layout, ImageFont font)
    {
        var canvas = new ImageCanvas((int)layout.Size.X * Supersampling, (int)layout.Size.Y * Supersampling, GraphLook.Background, font);
        GraphPainter.Draw(canvas, layout, System.Numerics.Vector2.Zero, Supersampling);
        canvas.Shrink(Supersampling);
        return canvas;
    }

    /// <summary>
    /// Writes the picture of the graph file <paramref name="graphPath"/> to <paramref name="pngPath"/>;
    /// returns the layout drawn. <paramref name="hostComponents"/> adds the host's components to the
    /// registry the graph's scene is read with (see <see cref="GraphFile.Load"/>).
    /// </summary>
    /// <exception cref="SceneLoadException">The graph does not load, or the font is missing.</exception>
    /// <exception cref="IOException">The PNG could not be written.</exception>
    public static GraphLayout Write(string graphPath, string pngPath, string fontPath, Func<ComponentRegistry, ComponentRegistry> hostComponents)
    {
        // Raylib reports each file it writes and each failure; the command reports its own, on one line.
        Raylib_cs.Raylib.SetTraceLogLevel(Raylib_cs.TraceLogLevel.None);
        var (graph, titles) = GraphFile.Load(graphPath, hostComponents);
        using var font = ImageFont.Load(fontPath);
        var layout = Layout(graph, titles, font);
        using var canvas = Render(layout, font);
        return canvas.ExportPng(pngPath) ? layout : throw new IOException($"{pngPath}: cannot write the picture; check the folder exists and is writable");
    }
}
