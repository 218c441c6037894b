using Raylib_cs;

// Opens the game's window the way the game does, draws FRAMES frames (default 1) and exits,
// printing nothing. One frame is the start-up yardstick; hundreds are the memory one.
var frames = 1;
if (args.Length > 0 && (!int.TryParse(args[0], out frames) || frames < 1))
{
    Console.Error.WriteLine($"error: FRAMES must be a positive whole number, got '{args[0]}'");
    return 2;
}

Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
Raylib.InitWindow(1280, 720, "Bare window");
if (!Raylib.IsWindowReady())
{
    return 1;
}

Raylib.SetTargetFPS(60);
for (var frame = 0; frame < frames && !Raylib.WindowShouldClose(); frame++)
{
    Raylib.BeginDrawing();
    Raylib.ClearBackground(Color.SkyBlue);
    Raylib.DrawRectangle(0, 600, 1280, 120, Color.DarkGreen);
    Raylib.DrawCircle(160 + (frame % 600), 540, 32f, Color.DarkGray);
    Raylib.DrawRectangle(880, 480, 60, 120, Color.Orange);
    Raylib.DrawText("One frame", 560, 80, 40, Color.Black);
    Raylib.EndDrawing();
}

Raylib.CloseWindow();
return 0;
