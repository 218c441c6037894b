namespace Cannonade.Benchmarks.Editing;

using System.Numerics;
using BenchmarkDotNet.Attributes;
using Cannonade.Studio.Editing;

/// <summary>
/// The level editor's edits on the busiest shipped level: a move (the entry rewritten in the text),
/// and a move then its undo; an undo must stay well under a millisecond.
/// </summary>
[MemoryDiagnoser]
public class SceneDocumentBenchmarks
{
    private SceneDocument document = null!;
    private float x;

    [GlobalSetup]
    public void Setup() => document = SceneDocument.FromText("level10.json", File.ReadAllText(RepositoryContent.Scene("levels/level10.json")));

    [Benchmark]
    public void Move() => document.Move("ground", new Vector3(x += 0.25f, -1f, 1f));

    [Benchmark]
    public void MoveAndUndo()
    {
        document.Move("ground", new Vector3(x += 0.25f, -1f, 1f));
        document.Undo();
    }
}
