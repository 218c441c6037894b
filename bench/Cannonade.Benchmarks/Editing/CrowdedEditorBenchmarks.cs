namespace Cannonade.Benchmarks.Editing;

using System.Numerics;
using BenchmarkDotNet.Attributes;
using Cannonade.Engine.Loading;
using Cannonade.Studio.Editing;

/// <summary>
/// The level editor on the busiest shipped level with 500 crates added (a grid of 25 by 20): an
/// undo and a redo of a move (alone, and with the editor's objects brought up to date as the window does), one frame of a drag (the snap against every other object), and a
/// press that picks an object. An undo must stay under a millisecond; a drag frame well inside 16 ms.
/// </summary>
[MemoryDiagnoser]
public class CrowdedEditorBenchmarks
{
    private LevelEditor editor = null!;
    private float x;

    [GlobalSetup]
    public void Setup()
    {
        var document = SceneDocument.FromText("level10.json", File.ReadAllText(RepositoryContent.Scene("levels/level10.json")));
        editor = new LevelEditor(document, new Inspector(ComponentRegistry.WithEngineComponents()));
        var crate = Palette.Parts[0];
        document.Add([.. Enumerable.Range(0, 500).Select(i =>
        {
            var entry = crate.Make($"crowd{i}");
            SceneDocument.Place(entry, new Vector3(-12f + (i % 25), 10f + (i / 25), 1f));
            return entry;
        })]);
        document.Move("crowd0", new Vector3(-12f, 9f, 1f));
        _ = editor.Objects;
        editor.Press(new Vector2(0f, 12f), shift: false, reach: 0.1f, lift: 0.5f);
    }

    [Benchmark]
    public void UndoAndRedo()
    {
        editor.Document.Undo();
        editor.Document.Redo();
    }

    // What the window does after an undo of a move: the editor's objects brought up to date, to move the live ones to.
    [Benchmark]
    public int UndoAndReadObjects()
    {
        editor.Document.Undo();
        var count = editor.Objects.Count;
        editor.Document.Redo();
        return count + editor.Objects.Count;
    }

    [Benchmark]
    public void DragFrame() => editor.Drag(new Vector2(x = (x + 0.01f) % 3f, 12f));

    [Benchmark]
    public bool Pick() => editor.Find("crowd499") is not null;
}
