namespace Cannonade.Window;

using System.Numerics;
using Cannonade.CommandLine;
using Cannonade.Headless;
using Cannonade.Session;
using Cannonade.Tracing;
using Raylib_cs;

/// <summary>
/// Runs a session in a desktop window through Raylib-cs: the window's face of the shared
/// <see cref="FrameDriver"/>. Before each frame it samples the pointer (mouse or touch, or the input
/// script) and lets a full-screen ad take it; after each frame it draws the scene and the test ads
/// at the virtual resolution and shows it letterboxed. Main thread only.
/// </summary>
internal sealed class WindowHost : IFrameHost, IDisposable
{
    private const string Title = "Cannonade";

    private readonly GameSession session;
    private readonly InputScript? script;
    private readonly VirtualScreen screen;
    private readonly SceneDrawer drawer;
    private readonly WindowPointer pointer = new();
    private readonly AdPointerGate adPointer = new();
    private readonly AdOverlay adOverlay;
    private readonly WindowPlacement placement;
    private Letterbox letterbox;

    private WindowHost(GameSession session, InputScript? script, TextDrawer text, WindowPlacement placement)
    {
        this.session = session;
        this.script = script;
        this.placement = placement;
        drawer = new SceneDrawer(text);
        adOverlay = new AdOverlay(text);
        screen = new VirtualScreen(session.Scene.MainCamera.ScreenSize);
    }

    /// <inheritdoc />
    public bool IsClosing => Raylib.WindowShouldClose();

    /// <summary>
    /// Opens the window and runs frames until it closes, Esc is pressed, a stop is asked for or
    /// <see cref="HostOptions.Frames"/> frames have run, then saves the screenshot if one was asked
    /// for. With an input script (<see cref="HostOptions.InputPath"/> set) the script drives the
    /// pointer and every frame covers exactly 1/60 s, as in a headless run; otherwise the mouse
    /// drives it and frames cover the real elapsed time. When the X server goes away mid-run,
    /// <paramref name="displayLost"/> runs (it must save and end the process; Xlib ends it anyway).
    /// Throws <see cref="UsageException"/> when no window can be opened or the screenshot cannot be
    /// written.
    /// </summary>
    public static void Run(GameSession session, HostOptions options, InputScript input, TraceWriter? trace, StopRequest? stop, Action displayLost)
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

        // GLFW also crashes in InitWindow when DISPLAY names no X server, so ask X first.
        if (X11Display.ShouldProbe && X11Display.Probe() is { } reason)
        {
            throw new UsageException($"cannot open a window: {reason}; check DISPLAY or run with --headless --frames N instead");
        }

        // Raylib's start-up chatter would bury the game's own log lines.
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        var placement = new WindowPlacement(session.SavedData.Data.Window);
        Raylib.InitWindow(placement.Width, placement.Height, Title);
        if (!Raylib.IsWindowReady())
        {
            throw new UsageException("cannot open a window (is a display available?); run with --headless --frames N instead");
        }

        X11Display.IOErrorHandler? onLost = null;
        if (X11Display.ShouldProbe)
        {
            // Xlib ends the process once the handler returns; the handler saves first.
            onLost = _ =>
            {
                displayLost();
                return 0;
            };
            X11Display.OnConnectionLost(onLost);
        }

        try
        {
            Raylib.SetTargetFPS(60);
            WindowIcon.Apply();
            placement.Restore();
            using var text = TextDrawer.Load(Path.Combine(AppContext.BaseDirectory, "content", "fonts", TextDrawer.FontFileName), session.Scene.Log);
            using var host = new WindowHost(session, options.InputPath is null ? null : input, text, placement);
            new FrameDriver(session, trace, stop).Run(host, options.Frames);
            if (options.ScreenshotPath is { } path)
            {
                host.screen.SaveScreenshot(path);
            }
        }
        finally
        {
            session.SavedData.SaveWindow(placement.Bounds);
            Raylib.CloseWindow();
            GC.KeepAlive(onLost);
        }
    }

    /// <inheritdoc />
    public void Dispose()
    {
        screen.Dispose();
        pointer.Dispose();
    }

    /// <inheritdoc />
    public FrameInput BeginFrame(long frame, List<string> adActions)
    {
        placement.Update();
        var windowSize = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        letterbox = Letterbox.Fit(windowSize, screen.Size);
        if (script is not null)
        {
            // Scripted runs step, act on ads and pause exactly like headless ones, so a script replays the same game and trace.
            return new FrameInput(script.Next((int)frame, adActions), ElapsedSeconds: null, HostHidden: false);
        }

        adActions.Clear();
        var decision = adPointer.Filter(pointer.Sample(letterbox), session.Ads.Presented is not null, screen.Size);
        if (decision.CloseClicked)
        {
            adActions.Add("close");
        }

        return new FrameInput(decision.ForGame, Raylib.GetFrameTime(), Raylib.IsWindowMinimized());
    }

    /// <inheritdoc />
    public void EndFrame()
    {
        Raylib.BeginDrawing();
        screen.BeginDraw();
        drawer.Draw(session.Scene);
        DrawOverlay();
        screen.EndDraw();
        screen.Present(letterbox);
        Raylib.EndDrawing();
    }

    private static bool HasDisplay() =>
        !OperatingSystem.IsLinux()
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    /// <summary>
    /// Draws what covers the scene, in virtual pixels, after the scene and its labels: the test
    /// ads, which so letterbox like the scene and share its pointer mapping.
    /// </summary>
    private void DrawOverlay() => adOverlay.Draw(session.Ads, screen.Size);
}
