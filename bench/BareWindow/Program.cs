using Raylib_cs;

// Opens the game's window the way the game does, draws one frame and exits, printing nothing.
Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
Raylib.InitWindow(1280, 720, "Bare window");
if (!Raylib.IsWindowReady())
{
    return 1;
}

Raylib.SetTargetFPS(60);
Raylib.BeginDrawing();
Raylib.ClearBackground(Color.SkyBlue);
Raylib.DrawRectangle(0, 600, 1280, 120, Color.DarkGreen);
Raylib.DrawCircle(160, 540, 32f, Color.DarkGray);
Raylib.DrawRectangle(880, 480, 60, 120, Color.Orange);
Raylib.DrawText("One frame", 560, 80, 40, Color.Black);
Raylib.EndDrawing();
Raylib.CloseWindow();
return 0;
