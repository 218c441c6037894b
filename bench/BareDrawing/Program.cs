using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;

// dotnet run --project bench/BareDrawing -c Release -- [RECTANGLES] [FRAMES] [unlimited]
// Opens the window as the game does (1280 x 720, resizable, vsync hint, 60 FPS target; with
// "unlimited" no target, so the present shows what it costs rather than the wait for the next frame), draws the
// rectangles in a 25-wide grid into a picture of the window's size and shows the picture, then prints
// the median and 90th-percentile frame and the median drawing and present, in milliseconds.
var rectangles = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 500;
var frames = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 300;
var unlimited = args.Length > 2 && args[2] == "unlimited";
const int Width = 1280;
const int Height = 720;

Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
Raylib.InitWindow(Width, Height, "Bare drawing");
if (!Raylib.IsWindowReady())
{
    return 1;
}

Raylib.SetTargetFPS(unlimited ? 0 : 60);
var picture = Raylib.LoadRenderTexture(Width, Height);
var drawing = new double[frames];
var present = new double[frames];
var total = new double[frames];
var clock = new Stopwatch();
for (var frame = 0; frame < frames && !Raylib.WindowShouldClose(); frame++)
{
    clock.Restart();
    Raylib.BeginDrawing();
    Raylib.BeginTextureMode(picture);
    Raylib.ClearBackground(Color.SkyBlue);
    for (var i = 0; i < rectangles; i++)
    {
        // The editor's crowd: half-unit crates at 51 px a unit, moving a little each frame.
        var at = new Vector2(20f + ((i % 25) * 50f) + (frame % 20), 690f - ((i / 25) * 28f));
        Raylib.DrawRectanglePro(new Rectangle(at.X, at.Y, 25f, 25f), new Vector2(12.5f, 12.5f), 0f, Color.Orange);
    }

    Raylib.EndTextureMode();
    Raylib.ClearBackground(Color.Black);
    Raylib.DrawTexturePro(picture.Texture, new Rectangle(0, 0, Width, -Height), new Rectangle(0, 0, Width, Height), Vector2.Zero, 0f, Color.White);
    var drawn = clock.Elapsed.TotalMilliseconds;
    Raylib.EndDrawing();
    total[frame] = clock.Elapsed.TotalMilliseconds;
    drawing[frame] = drawn;
    present[frame] = total[frame] - drawn;
}

Raylib.UnloadRenderTexture(picture);
Raylib.CloseWindow();
// The first frames open the window and warm up; the rest are the steady state.
var skip = Math.Min(30, frames / 4);
Console.WriteLine(string.Create(
    CultureInfo.InvariantCulture,
    $"rectangles {rectangles}{(unlimited ? ", no frame target" : string.Empty)}: frame median {Median(total, skip):0.00} ms, 90th percentile {Percentile(total, skip, 0.9):0.00} ms; drawing {Median(drawing, skip):0.00} ms, present {Median(present, skip):0.00} ms ({frames - skip} frames)"));
return 0;

static double Median(double[] values, int skip) => Percentile(values, skip, 0.5);

static double Percentile(double[] values, int skip, double share)
{
    var kept = values[skip..].Order().ToArray();
    return kept[(int)(share * (kept.Length - 1))];
}
