/*
 * Turns fragments of scene JSON into a loaded Scene with a GameLoop ready to step. The constructor
 * registers components, wraps the fragments in a whole scene document, parses and loads it, then
 * builds the loop. Disposing the fixture disposes the scene.
 */
namespace Cannonade.Engine.Tests;

using Cannonade.Engine.Input;
using Cannonade.Engine.Loading;
using Cannonade.Engine.Loop;
using Cannonade.Engine.Scenes;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;

/// <summary>A scene and its loop built from inline scene text, for frame-by-frame tests.</summary>
internal sealed class EngineFixture : IDisposable
{
    public EngineFixture(string objects, string templates = "", Action<ComponentRegistry>? register = null, string file = "test.json", ILogger? log = null, string physics = "")
    {
        Registry = ComponentRegistry.WithEngineComponents();
        // Custom components must be registered before the Parse call below, which may meet their
        // names in the text.
        register?.Invoke(Registry);
        var loader = new SceneLoader(Registry);
        Scene = new Scene(new PointerInput(), new GameClock(), new MainThreadQueue(), log ?? NullLogger.Instance);
        // Left out entirely when empty; otherwise the fragment brings its own trailing comma, so
        // the document stays valid JSON.
        var settings = physics.Length == 0 ? string.Empty : $$""" "physics": { {{physics}} }, """;
        Scene.Load(loader.Parse($$"""{ "format": 1, {{settings}}"templates": [{{templates}}], "objects": [{{objects}}] }""", file));
        Loop = new GameLoop(Scene, loader);
    }

    public ComponentRegistry Registry { get; }

    public Scene Scene { get; }

    public GameLoop Loop { get; }

    public SceneObject this[string id] => Scene.Find(id) ?? throw new KeyNotFoundException(id);

    public void Dispose() => Scene.Dispose();
}
