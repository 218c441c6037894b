namespace Cannonade.Window;

using System.Numerics;
using Cannonade.CommandLine;
using Cannonade.Diagnostics;
using Cannonade.Game;
using Cannonade.Game.Progress;
using Cannonade.Game.Ui;
using Cannonade.Headless;
using Cannonade.Session;
using Cannonade.Solving;
using Cannonade.Studio.Editing;
using Cannonade.Studio.GraphView;
using Cannonade.Studio.Proving;
using Cannonade.Studio.Watching;
using Cannonade.Tracing;
using Raylib_cs;

/// <summary>
/// Runs a session in a desktop window through Raylib-cs: the window's face of the shared
/// <see cref="FrameDriver"/>. Before each frame it samples the pointer (mouse or touch, or the input
/// script) and lets a full-screen ad take it; after each frame it draws the scene and the test ads
/// at the virtual resolution and shows it letterboxed, with the frame statistics over it on F3.
/// Main thread only.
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
    private readonly StatsOverlay statsOverlay = new();
    private readonly FrameStatistics statistics;
    private readonly PauseTrigger pauseTrigger = new();
    private readonly ButtonCursor buttonCursor = new();
    private readonly SceneFade fade = new();
    private readonly WindowPlacement placement;
    private readonly Effects.FeedbackView feedbackView = new();
    private readonly Effects.SlowMotion slowMotion = new();
    private readonly ReloadBanner reloadBanner;
    private readonly WarningsConsole warningsConsole;
    private readonly ScreenCanvas canvas;
    private readonly EditorOverlay editorOverlay;
    private EditorControls? editor;
    private ProvePanel? prove;
    private readonly Audio.GameAudio audio = new(line => ConsoleText.Out($"info: {line}{Environment.NewLine}"));
    private readonly LiveGraphView graphView;
    private readonly long firstDrawnFrame;
    private readonly X11WindowWatch? windowWatch;
    private Letterbox letterbox;
    private long frame;

    private WindowHost(GameSession session, InputScript? script, FrameStatistics statistics, TextDrawer text, WindowPlacement placement, string? graphViewObject, X11WindowWatch? windowWatch, long firstDrawnFrame, string? editPath)
    {
        this.windowWatch = windowWatch;
        this.firstDrawnFrame = firstDrawnFrame;
        var canvas = new ScreenCanvas(text);
        graphView = new LiveGraphView(session.Scene, session.Graphs, canvas, graphViewObject);
        this.session = session;
        this.script = script;
        this.statistics = statistics;
        this.placement = placement;
        drawer = new SceneDrawer(text);
        feedbackView.Effects.Text = text;
        adOverlay = new AdOverlay(text);
        reloadBanner = new ReloadBanner(canvas);
        editorOverlay = new EditorOverlay(canvas);
        this.canvas = canvas;
        if (editPath is not null)
        {
            OpenEditor(editPath);
        }

        // With --watch a designer is editing: a new warning opens the console by itself.
        warningsConsole = new WarningsConsole(canvas, session.Warnings, opensOnNewWarning: session.Reload is not null);
        screen = new VirtualScreen(session.Scene.MainCamera.ScreenSize);
    }

    /// <inheritdoc />
    public bool IsClosing => Raylib.WindowShouldClose() || windowWatch?.IsGone == true;

    /// <summary>
    /// Opens the window while <paramref name="starting"/> builds the session on another thread, takes
    /// the session once both are ready (before frame 0), and runs frames until the window closes,
    /// a stop is asked for or <see cref="HostOptions.Frames"/> frames have run, then
    /// saves the screenshot if one was asked for. With an input script (<see cref="HostOptions.InputPath"/> set) the script drives the
    /// pointer and every frame covers exactly 1/60 s, as in a headless run; otherwise the mouse
    /// drives it and frames cover the real elapsed time. When the X server goes away mid-run,
    /// <paramref name="displayLost"/> runs (it must save and end the process; Xlib ends it anyway).
    /// Each frame's times go to <paramref name="statistics"/>. Throws <see cref="UsageException"/>
    /// when no window can be opened or the screenshot cannot be written, and what building the
    /// session threw; the caller disposes the session.
    /// </summary>
    public static void Run(Task<GameSession> starting, HostOptions options, InputScript input, TraceWriter? trace, StopRequest? stop, FrameStatistics statistics, Action displayLost)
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

        // This Raylib build draws through X11 only, and crashes in InitWindow with no X display to use.
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            throw new UsageException("cannot open a window: DISPLAY is unset and the window needs X11 (on Wayland, XWayland sets DISPLAY); run with --headless --frames N instead");
        }

        // GLFW also crashes in InitWindow when DISPLAY names no X server, so ask X first.
        IDisposable? probe = null;
        if (X11Display.ShouldProbe && X11Display.Probe(out probe) is { } reason)
        {
            throw new UsageException($"cannot open a window: {reason}; check DISPLAY or run with --headless --frames N instead");
        }

        // In place before the window opens, so a destroyed window never meets Xlib's default handler.
        X11WindowWatch? windowWatch = null;
        if (X11Display.ShouldProbe)
        {
            windowWatch = new X11WindowWatch();
            windowWatch.Install();
        }

        // Raylib's start-up chatter would bury the game's own log lines.
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        try
        {
            Raylib.InitWindow(WindowBounds.Default.Width, WindowBounds.Default.Height, Title);
        }
        finally
        {
            probe?.Dispose();
        }

        // Esc opens the pause overlay instead of closing the window: Quit is in the menu.
        Raylib.SetExitKey(KeyboardKey.Null);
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

        GameSession? session = null;
        WindowPlacement? placement = null;
        try
        {
            Raylib.SetTargetFPS(60);
            WindowIcon.Apply();
            // Raylib's window lives on this thread; the session was built on a worker, and joining it publishes all it made.
            session = starting.GetAwaiter().GetResult();
            // The saved size and place come with the session's saved data, so they apply once it is ready.
            placement = new WindowPlacement(session.SavedData.Data.Window);
            placement.Restore();
            using var text = TextDrawer.Load(Path.Combine(AppContext.BaseDirectory, "content", "fonts", TextDrawer.FontFileName), session.Scene.Log);
            // --draw-last: the scripted lead-in steps undrawn (a drawn frame costs far more than the step under a software display).
            var firstDrawnFrame = options is { DrawLast: { } drawn, Frames: { } frames } ? frames - drawn : 0;
            using var host = new WindowHost(session, options.InputPath is null ? null : input, statistics, text, placement, options.GraphViewObject, windowWatch, firstDrawnFrame, options.EditPath);
            new FrameDriver(session, trace, stop, statistics).Run(host, options.Frames);
            if (windowWatch?.IsGone == true)
            {
                ConsoleText.Error("the game's window was destroyed; the game ended as on a close and saved its data");
            }
            else if (options.ScreenshotPath is { } path)
            {
                host.screen.SaveScreenshot(path);
            }
        }
        finally
        {
            if (session is not null && placement is not null)
            {
                session.SavedData.SaveWindow(placement.Bounds);
            }

            Raylib.CloseWindow();
            GC.KeepAlive(onLost);
            GC.KeepAlive(windowWatch);
        }
    }

    /// <inheritdoc />
    public void Dispose()
    {
        graphView.Dispose();
        prove?.Dispose();
        audio.Dispose();
        screen.Dispose();
        pointer.Dispose();
    }

    /// <inheritdoc />
    public FrameInput BeginFrame(long frame, List<string> adActions)
    {
        this.frame = frame;
        statsOverlay.ReadKeyboard();
        placement.Update();
        var windowSize = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        letterbox = Letterbox.Fit(windowSize, screen.Size);
        graphView.ReadKeys(screen.Size);
        warningsConsole.ReadKeys();
        prove?.ReadKeys(session.Scene, screen.Size);
        if (script is not null)
        {
            // Scripted runs step, act on ads and pause exactly like headless ones, so a script replays the same game and trace.
            return new FrameInput(script.Next((int)frame, adActions), ElapsedSeconds: null, HostHidden: false);
        }

        adActions.Clear();
        var focused = Raylib.IsWindowFocused();
        // While editing, Esc belongs to the editor (it cancels typing); the stilled scene has no pause to open.
        var escape = Raylib.IsKeyPressed(KeyboardKey.Escape) && editor is not { IsEditing: true };
        if (escape && BackButton.Find(session.Scene) is { } back)
        {
            // Esc is the screen's way back: Resume on the pause overlay, Pause in play, Back or No elsewhere.
            back.ClickByKey();
            escape = false;
        }

        if (pauseTrigger.ShouldPause(escape, focused) && !session.Scene.IsPaused && session.Scene.Find(GameEvents.RulesObjectId) is { } rules)
        {
            session.Graphs.RaiseCustomEvent(rules, GameEvents.Pause, []);
        }

        var sample = graphView.TakePointer(pointer.Sample(letterbox), screen.Size, letterbox.Scale);
        if (editor is null && session.Reload is not null && Raylib.IsKeyPressed(KeyboardKey.E) && session.Scene.Path is { } watched)
        {
            // E under --watch: the level being played opens in the editor, as --edit would open it.
            OpenEditor(watched);
        }

        if (editor is not null)
        {
            sample = editor.Update(session.Scene, sample, screen.Size);
        }

        buttonCursor.Update(session.Scene, sample.Position);
        var decision = adPointer.Filter(sample, session.Ads.Presented is not null, screen.Size);
        if (decision.CloseClicked)
        {
            adActions.Add("close");
        }

        if (pauseTrigger.FocusJustLost)
        {
            // The press held when focus went is no one's: its release, wherever it lands, presses nothing.
            session.Scene.Input.CancelPress();
        }

        return new FrameInput(decision.ForGame, slowMotion.Scale(Raylib.GetFrameTime()), Raylib.IsWindowMinimized());
    }

    /// <inheritdoc />
    public void Draw()
    {
        if (frame < firstDrawnFrame)
        {
            feedbackView.Follow(session.Scene, session.Feedback);
            return;
        }

        Raylib.BeginDrawing();
        screen.BeginDraw();
        feedbackView.Draw(session.Scene, session.Feedback, drawer, screen.Size);
        if (session.Feedback is { } feedback)
        {
            audio.Play(feedback);
            if (feedback.Won && script is null)
            {
                slowMotion.Start();
            }
        }

        if (script is null)
        {
            // Scripted runs show each frame as it is, so their screenshots compare pixel for pixel.
            fade.Draw(session.Scene.LoadCount, Raylib.GetFrameTime(), (int)screen.Size.X, (int)screen.Size.Y);
        }

        DrawOverlay();
        if (editor is not { ShowsPlayerScreen: false })
        {
            prove?.Draw(screen.Size);
        }

        editor?.Draw(session.Scene, screen.Size);
        warningsConsole.Draw(screen.Size);
        reloadBanner.Draw(session.Reload?.Problem, screen.Size);
        screen.EndDraw();
        screen.Present(letterbox);
        statsOverlay.Draw(statistics);
    }

    /// <inheritdoc />
    public void Present()
    {
        if (frame >= firstDrawnFrame)
        {
            Raylib.EndDrawing();
        }
    }

    private void OpenEditor(string path)
    {
        var edited = new LevelEditor(SceneDocument.Open(path), new Inspector(session.Components));
        editor = new EditorControls(edited, session, editorOverlay);
        prove = new ProvePanel(canvas, session.Warnings, session.Scene.Log, edited.Document, new BackgroundProof(new LevelProof(new PlayRunner(), session.Scene.MainCamera.ScreenSize), edited.Document.Path), new BackgroundReach(TaskScheduler.Default));
    }

    private static bool HasDisplay() =>
        !OperatingSystem.IsLinux()
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    /// <summary>
    /// Draws what covers the scene, in virtual pixels, after the scene and its labels: the test
    /// ads and the live graph view, which so letterbox like the scene and share its pointer mapping.
    /// </summary>
    private void DrawOverlay()
    {
        adOverlay.Draw(session.Ads, screen.Size);
        graphView.Draw(screen.Size);
    }
}
