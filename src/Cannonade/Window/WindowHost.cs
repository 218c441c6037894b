namespace Cannonade.Window;

using System.Numerics;
using Cannonade.CommandLine;
using Cannonade.Headless;
using Cannonade.Session;
using Cannonade.Tracing;
using Raylib_cs;

/// <summary>
/// Runs a session in a desktop window through Raylib-cs. Each frame: sample the pointer (mouse or
/// touch, or the input script), let a full-screen ad take it and pause the game, run the game
/// loop, write the trace line, then draw the scene and the test ads at the virtual resolution and
/// show it letterboxed. Main thread only.
/// </summary>
internal sealed class WindowHost : IDisposable
{
    private const int WindowWidth = 1280;
    private const int WindowHeight = 720;
    private const string Title = "Cannonade";

    private readonly GameSession session;
    private readonly InputScript? script;
    private readonly TraceWriter? trace;
    private readonly VirtualScreen screen;
    private readonly SceneDrawer drawer = new();
    private readonly WindowPointer pointer = new();
    private readonly AdPointerGate adPointer = new();
    private readonly AdOverlay adOverlay = new();
    private readonly List<string> adActions = [];

    private WindowHost(GameSession session, InputScript? script, TraceWriter? trace)
    {
        this.session = session;
        this.script = script;
        this.trace = trace;
        screen = new VirtualScreen(session.Scene.MainCamera.ScreenSize);
    }

    /// <summary>
    /// Opens the window and runs frames until it closes, Esc is pressed or
    /// <see cref="HostOptions.Frames"/> frames have run, then saves the screenshot if one was asked
    /// for. With an input script (<see cref="HostOptions.InputPath"/> set) the script drives the
    /// pointer and every frame covers exactly 1/60 s, as in a headless run; otherwise the mouse
    /// drives it and frames cover the real elapsed time. Throws <see cref="UsageException"/> when
    /// no window can be opened or the screenshot cannot be written.
    /// </summary>
    public static void Run(GameSession session, HostOptions options, InputScript input, TraceWriter? trace)
    {
        if (options.ScreenshotPath is { } screenshotPath)
        {
            VirtualScreen.CheckScreenshotPath(screenshotPath);
        }

        // Without a display this Raylib build crashes inside InitWindow instead of reporting it.
        if (!HasDisplay())
        {
            throw new UsageException("cannot open a window: no display (DISPLAY and WAYLAND_DISPLAY are unset); run with --headless --frames N instead");
        }

        // Raylib's start-up chatter would bury the game's own log lines.
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        Raylib.InitWindow(WindowWidth, WindowHeight, Title);
        if (!Raylib.IsWindowReady())
        {
            throw new UsageException("cannot open a window (is a display available?); run with --headless --frames N instead");
        }

        try
        {
            Raylib.SetTargetFPS(60);
            using var host = new WindowHost(session, options.InputPath is null ? null : input, trace);
            host.RunFrames(options.Frames);
            if (options.ScreenshotPath is { } path)
            {
                host.screen.SaveScreenshot(path);
            }
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    /// <inheritdoc />
    public void Dispose() => screen.Dispose();

    private static bool HasDisplay() =>
        !OperatingSystem.IsLinux()
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    private void RunFrames(int? frames)
    {
        for (long frame = 0; frames is not { } last || frame < last; frame++)
        {
            if (Raylib.WindowShouldClose())
            {
                return;
            }

            var windowSize = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            var letterbox = Letterbox.Fit(windowSize, screen.Size);
            RunGameFrame(frame, letterbox);
            Draw(letterbox);
        }
    }

    private void RunGameFrame(long frame, Letterbox letterbox)
    {
        var loop = session.Loop;
        if (script is not null)
        {
            // Scripted runs step, act on ads and pause exactly like headless ones, so a script replays the same game and trace.
            var sample = script.Next((int)frame, adActions);
            foreach (var action in adActions)
            {
                session.ActOnAd(action);
            }

            loop.SimulationPaused = session.Ads.Presented is not null;
            loop.RunFrame(sample);
        }
        else
        {
            var presented = session.Ads.Presented;
            var decision = adPointer.Filter(pointer.Sample(letterbox), presented is not null, screen.Size);
            if (decision.CloseClicked)
            {
                presented!.Close();
            }

            // Paused by the ad shown when the press came, so the frame that closes it still keeps the game still.
            loop.SimulationPaused = ShouldPauseSimulation(presented is not null);
            loop.RunFrame(decision.ForGame, Raylib.GetFrameTime());
        }

        if (trace is null)
        {
            session.Events.Clear();
        }
        else
        {
            trace.WriteFrame(frame, session.Scene, session.Events);
        }
    }

    /// <summary>Whether the game should stand still this frame: while a full-screen ad shows or the window is minimised.</summary>
    private static bool ShouldPauseSimulation(bool adShowing) => adShowing || Raylib.IsWindowMinimized();

    private void Draw(Letterbox letterbox)
    {
        Raylib.BeginDrawing();
        screen.BeginDraw();
        drawer.Draw(session.Scene);
        DrawOverlay();
        screen.EndDraw();
        screen.Present(letterbox);
        Raylib.EndDrawing();
    }

    /// <summary>
    /// Draws what covers the scene, in virtual pixels, after the scene and its labels: the test
    /// ads, which so letterbox like the scene and share its pointer mapping.
    /// </summary>
    private void DrawOverlay() => adOverlay.Draw(session.Ads, screen.Size);
}
