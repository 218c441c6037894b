/*
 * Checks the text ObjectListEntries gives for a scene object, with the object loaded through the
 * real SceneLoader by One. Ids of up to 18 characters stay whole. The 23-character id keeps its
 * first 15 and gains three dots, which makes 18 again.
 */
namespace Cannonade.Tests.GraphView;

using Cannonade.Engine.Loading;
using Cannonade.Engine.Scenes;
using Cannonade.Studio.GraphView;

public sealed class ObjectListEntriesTests
{
    [Theory]
    [InlineData("rules", "rules")]
    [InlineData("eighteen-chars-ok", "eighteen-chars-ok")]
    [InlineData("exactly-eighteen-c", "exactly-eighteen-c")]
    [InlineData("a-much-longer-object-id", "a-much-longer-o...")]
    public void An_entry_is_the_id_cut_to_fit_the_list_and_made_once_per_object(string id, string entry)
    {
        var sceneObject = One(id);
        var entries = new ObjectListEntries();

        var first = entries.Entry(sceneObject);

        Assert.Equal(entry, first);
        Assert.True(first.Length <= ObjectListEntries.Longest);
        // Compares references, so an equal string built anew on the second call would fail.
        Assert.Same(first, entries.Entry(sceneObject));
    }

    private static SceneObject One(string id)
    {
        var loader = new SceneLoader(ComponentRegistry.WithEngineComponents());
        var scene = new Scene(new Cannonade.Engine.Input.PointerInput(), new Cannonade.Engine.Loop.GameClock(), new Cannonade.Engine.Loop.MainThreadQueue(), Microsoft.Extensions.Logging.Abstractions.NullLogger.Instance);
        // The id goes into the JSON unescaped, so test ids must not need escaping.
        scene.Load(loader.Parse($$"""{"format": 1, "objects": [{"id": "{{id}}"}]}""", "entries.json"));
        return scene.Find(id)!;
    }
}
