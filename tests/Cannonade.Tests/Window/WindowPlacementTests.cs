/*
 * Runs the host as a separate process on a temporary data folder, then reads the window's size and
 * place from the saved data file there once the process has ended. What is in that file before the
 * run decides the case: a known window, or no file at all. The runs that open a window need a
 * display and get an empty input script.
 */
namespace Cannonade.Tests.Window;

using System.Text.Json;
using Cannonade.Tests.Hosting;

/// <summary>
/// The window opens at the size and place the saved data keep and writes them back as it closes;
/// a headless run leaves them alone.
/// </summary>
public sealed class WindowPlacementTests(ITestOutputHelper output) : IDisposable
{
    private const string SavedWindow = """{"width": 900, "height": 500, "x": 100, "y": 50}""";
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(60);

    private readonly string folder = Directory.CreateTempSubdirectory("cannonade-placement-").FullName;

    private string SavedDataPath => Path.Combine(folder, "saved-data.json");

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void A_window_run_opens_where_the_saved_data_say_and_keeps_it()
    {
        Display.Require();
        File.WriteAllText(SavedDataPath, $$"""{"format": 1, "levels": {}, "settings": {}, "window": {{SavedWindow}}}""");

        Run("--input", Idle());

        // Xvfb has no window manager: without the saved place the window would open at (0, 0).
        Assert.Equal((900, 500, 100, 50), Window());
    }

    [Fact]
    public void A_first_window_run_keeps_the_size_it_opened_at()
    {
        Display.Require();

        // No saved data exist yet, so the file read below has to come from this run.
        Run("--input", Idle());

        var (width, height, _, _) = Window();
        Assert.Equal((1280, 720), (width, height));
    }

    [Fact]
    public void A_headless_run_leaves_the_window_as_saved()
    {
        File.WriteAllText(SavedDataPath, $$"""{"format": 1, "levels": {}, "settings": {}, "window": {{SavedWindow}}}""");

        Run("--headless");

        Assert.Equal((900, 500, 100, 50), Window());
    }

    private string Idle()
    {
        var path = Path.Combine(folder, "idle.jsonl");
        File.WriteAllText(path, string.Empty);
        return path;
    }

    /// <summary>
    /// The frame limit makes the host end by itself, and a non-zero exit fails the test before the
    /// saved data are read.
    /// </summary>
    private void Run(params string[] arguments)
    {
        var (exitCode, text) = HostProcess.Run([.. arguments, "--frames", "5", "--data-dir", folder], Timeout);
        output.WriteLine(text);
        Assert.True(exitCode == 0, $"the host exited with {exitCode}: {text}");
    }

    private (int Width, int Height, int? X, int? Y) Window()
    {
        using var saved = JsonDocument.Parse(File.ReadAllText(SavedDataPath));
        var window = saved.RootElement.GetProperty("window");
        // A place saved as JSON null comes back as null, but a missing key throws and so fails the
        // test.
        int? Place(string key) => window.GetProperty(key).ValueKind == JsonValueKind.Null ? null : window.GetProperty(key).GetInt32();
        return (window.GetProperty("width").GetInt32(), window.GetProperty("height").GetInt32(), Place("x"), Place("y"));
    }
}
