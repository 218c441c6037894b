namespace Cannonade.Studio.GraphView;

using System.Numerics;
using Cannonade.Engine.Loading;

/// <summary>
/// Renders a graph file to a PNG with no window (<c>--graph-png</c>): loads it, lays it out and
/// draws it on an <see cref="ImageCanvas"/> at twice the size, then halves the image so lines and
/// text come out smooth; a picture of more than <see cref="MostSupersampledPixels"/> is drawn at its
/// own size. A layout larger than <see cref="MaximumSide"/> a side or <see cref="MaximumPixels"/> in
/// all is cut to its top-left part (see <see cref="Cut"/>), so the image drawn stays within about
/// half a gigabyte however large the graph is.
/// </summary>
internal static class GraphPicture
{
    /// <summary>The factor the picture is drawn larger by before it is shrunk.</summary>
    public const int Supersampling = 2;

    /// <summary>The longest side of a picture, in pixels.</summary>
    public const int MaximumSide = 16384;

    /// <summary>The most pixels in a picture: 256 MB as RGBA.</summary>
    public const int MaximumPixels = 8192 * 8192;

    /// <summary>The most pixels of a picture drawn at twice its size (four times as many pixels while drawn); the largest shipped graph has 26 million.</summary>
    public const int MostSupersampledPixels = 32 * 1024 * 1024;

    /// <summary>The layout of <paramref name="graph"/> as a picture in <paramref name="font"/> lays it out.</summary>
    public static GraphLayout Layout(Graphs.GraphDefinition graph, UnitTitles titles, ImageFont font) =>
        GraphLayout.Build(graph, titles.For, (text, size) => font.Width(text, size * Supersampling) / Supersampling);

    /// <summary>
    /// The part of a layout of <paramref name="size"/> a picture shows, from its top-left corner: all
    /// of it when it fits, otherwise as wide as fits (at most <see cref="MaximumSide"/>) and as high as
    /// the pixel bound then allows. Long graphs wrap into strips down the picture, so it is the later
    /// strips (and the later flows of many parallel ones) that are cut.
    /// </summary>
    public static BoxBounds Cut(Vector2 size)
    {
        var width = Math.Min((int)size.X, MaximumSide);
        var height = Math.Min((int)size.Y, Math.Min(MaximumSide, MaximumPixels / Math.Max(width, 1)));
        return new BoxBounds(0f, 0f, width, height);
    }

    /// <summary>Draws the <paramref name="shown"/> part of <paramref name="layout"/> into a new image of that size; the caller disposes it.</summary>
    public static ImageCanvas Render(GraphLayout layout, ImageFont font, BoxBounds shown)
    {
        var scale = (long)shown.Width * (long)shown.Height <= MostSupersampledPixels ? Supersampling : 1;
        var (width, height) = ((int)shown.Width * scale, (int)shown.Height * scale);
        var canvas = new ImageCanvas(width, height, GraphLook.Background, font);
        var origin = new Vector2(-shown.X, -shown.Y) * scale;
        GraphPainter.Draw(canvas, layout, origin, scale, visible: new BoxBounds(0f, 0f, width, height));
        canvas.Shrink(scale);
        return canvas;
    }

    /// <summary>
    /// Writes the picture of the graph file <paramref name="graphPath"/> to <paramref name="pngPath"/>:
    /// the whole layout, or the part <see cref="Cut"/> keeps of a layout too large for one picture.
    /// <paramref name="hostComponents"/> adds the host's components to the registry the graph's scene
    /// is read with (see <see cref="GraphFile.Load"/>).
    /// </summary>
    /// <exception cref="SceneLoadException">The graph does not load, or the font is missing.</exception>
    /// <exception cref="IOException">The PNG could not be written.</exception>
    public static GraphPictureOutcome Write(string graphPath, string pngPath, string fontPath, Func<ComponentRegistry, ComponentRegistry> hostComponents)
    {
        // Raylib reports each file it writes and each failure; the command reports its own, on one line.
        Raylib_cs.Raylib.SetTraceLogLevel(Raylib_cs.TraceLogLevel.None);
        var (graph, titles) = GraphFile.Load(graphPath, hostComponents);
        using var font = ImageFont.Load(fontPath);
        var layout = Layout(graph, titles, font);
        var shown = Cut(layout.Size);
        using var canvas = Render(layout, font, shown);
        return canvas.ExportPng(pngPath)
            ? new GraphPictureOutcome(layout, shown)
            : throw new IOException($"{pngPath}: cannot write the picture; check the folder exists and is writable");
    }
}
