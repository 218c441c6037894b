namespace Cannonade.Session;

using System.Numerics;
using Cannonade.Engine.Input;
using Cannonade.Engine.Loading;
using Cannonade.Engine.Loop;
using Cannonade.Engine.Scenes;
using Cannonade.Game;
using Cannonade.Tracing;
using Microsoft.Extensions.Logging;

/// <summary>
/// Everything one run of the game needs, wired once at start-up: the log, the component registry,
/// the scene and its loop. The window and the headless runner both drive a session.
/// </summary>
internal sealed class GameSession : IDisposable
{
    private readonly ILoggerFactory loggerFactory;

    private GameSession(ILoggerFactory loggerFactory, Scene scene, GameLoop loop, TraceEvents events)
    {
        this.loggerFactory = loggerFactory;
        Scene = scene;
        Loop = loop;
        Events = events;
    }

    public Scene Scene { get; }

    public GameLoop Loop { get; }

    /// <summary>The events of the frame being run, for the trace.</summary>
    public TraceEvents Events { get; }

    /// <summary>Builds a session on the scene at <paramref name="scenePath"/> with a virtual screen of <paramref name="screenSize"/>.</summary>
    public static GameSession Start(string scenePath, Vector2 screenSize, bool logToConsole)
    {
        var events = new TraceEvents();
        var loggerFactory = LoggerFactory.Create(builder =>
        {
            builder.SetMinimumLevel(LogLevel.Information);
            builder.AddProvider(new TraceLoggerProvider(events));
            if (logToConsole)
            {
                builder.AddSimpleConsole(options => options.SingleLine = true);
            }
        });

        try
        {
            var registry = GameComponents.Register(ComponentRegistry.WithEngineComponents());
            var loader = new SceneLoader(registry);
            var definition = loader.Load(scenePath);
            var scene = new Scene(new PointerInput(), new GameClock(), new MainThreadQueue(), loggerFactory.CreateLogger("Cannonade"));
            scene.MainCamera.ScreenSize = screenSize;
            scene.Load(definition);
            return new GameSession(loggerFactory, scene, new GameLoop(scene, loader), events);
        }
        catch
        {
            loggerFactory.Dispose();
            throw;
        }
    }

    public void Dispose()
    {
        Scene.Dispose();
        loggerFactory.Dispose();
    }
}
