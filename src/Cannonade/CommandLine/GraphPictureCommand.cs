namespace Cannonade.CommandLine;

using Cannonade.Engine.Loading;
using Cannonade.Feedback;
using Cannonade.Studio.GraphView;
using Cannonade.Window;

/// <summary>
/// <c>--graph-png GRAPH.json OUT.png</c>: draws the graph file as a PNG with no window and ends.
/// A graph file that is not there or a PNG that cannot be written is a <see cref="UsageException"/>
/// (exit 2); a graph that does not load is the loader's <see cref="SceneLoadException"/> (exit 3).
/// </summary>
internal static class GraphPictureCommand
{
    public static void Run(string graphPath, string pngPath)
    {
        if (!File.Exists(graphPath))
        {
            throw new UsageException($"--graph-png '{ContentFile.Printable(graphPath)}': no such file; expected the path of a graph file, e.g. content/scenes/rules/level.graph.json");
        }

        try
        {
            GraphPicture.Write(graphPath, pngPath, Path.Combine(AppContext.BaseDirectory, "content", "fonts", TextDrawer.FontFileName), FeedbackSettings.Register);
        }
        catch (IOException exception)
        {
            throw new UsageException(exception.Message);
        }
    }
}
