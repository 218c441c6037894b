namespace Cannonade.Tests.Proving;

using System.Numerics;
using Cannonade.Session;
using Cannonade.Studio.Editing;
using Cannonade.Studio.Proving;
using Cannonade.Studio.Watching;
using Cannonade.Tests.Levels;
using Cannonade.Tests.Watching;

/// <summary>
/// Prove in the editor's background, on a stand-in proof that plays nothing: the level's text is
/// proved from a snapshot beside it, the winning scripts are kept in proofs/ beside it, an edit while
/// it runs restarts it on the new text, an edit after makes it stale, and a level no play wins is flagged.
/// </summary>
public sealed class BackgroundProofTests : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    private readonly string folder = Directory.CreateTempSubdirectory("cannonade-prove-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void A_proof_plays_a_snapshot_of_the_text_keeps_the_winning_scripts_beside_the_level_and_removes_the_snapshot()
    {
        var level = Path.Combine(folder, "tower.json");
        File.WriteAllText(level, "{}");
        using var proof = new StandInProof(winning: true);
        using var background = new BackgroundProof(proof, level);

        background.Start("{\"edited\": 1}");
        proof.Release();
        WaitFor(background);

        Assert.Equal(ProofState.Proved, background.State);
        Assert.Equal("{\"edited\": 1}", Assert.Single(proof.TextsSeen));
        Assert.Equal(folder, Path.GetDirectoryName(proof.PathsSeen[0]));
        Assert.Equal([Path.Combine(folder, "proofs", "tower.jsonl"), Path.Combine(folder, "proofs", "tower-3star.jsonl")], background.KeptScripts);
        Assert.Equal(["{\"frame\": 3, \"x\": 900, \"y\": 200, \"down\": true}", "{\"frame\": 5, \"up\": true}"], File.ReadAllLines(background.KeptScripts[0]));
        Assert.Equal(["tower.json"], Directory.GetFiles(folder).Select(Path.GetFileName));
    }

    [Fact]
    public void An_edit_while_it_runs_restarts_it_on_the_new_text_and_an_edit_after_makes_it_stale()
    {
        using var proof = new StandInProof(winning: true);
        using var background = new BackgroundProof(proof, Path.Combine(folder, "tower.json"));

        background.Start("first");
        proof.WaitUntilPlaying(1);
        background.NoteText("first");
        Assert.Equal(ProofState.Running, background.State);
        background.NoteText("second");
        proof.WaitUntilPlaying(2);
        // The restart does not wait for the first proof's plays; they see the cancel on their own,
        // while still held, so a release cannot let the first finish as if it had not been cancelled.
        Assert.True(SpinWait.SpinUntil(() => proof.FirstWasCancelled, Patience));
        proof.Release();
        WaitFor(background);

        Assert.Equal(["first", "second"], proof.TextsSeen);
        Assert.Equal(ProofState.Proved, background.State);
        background.NoteText("third");
        Assert.Equal(ProofState.Stale, background.State);
    }

    [Fact]
    public void A_level_no_play_wins_is_flagged_in_the_editor_and_in_the_warnings_console()
    {
        var level = Path.Combine(LevelRun.LevelsFolder, SolutionFiles.Catalogue().Find(3)!.File);
        using var session = GameSession.Start(level, new Vector2(1280, 720), logToConsole: false, feedback: false);
        var warnings = new LoadWarnings();
        using var proof = new StandInProof(winning: false);
        var document = SceneDocument.FromText(Path.Combine(folder, "level03.json"), File.ReadAllText(level));
        using var panel = new ProvePanel(new MeasuringCanvas(), warnings, Microsoft.Extensions.Logging.Abstractions.NullLogger.Instance, document, new BackgroundProof(proof, document.Path), new BackgroundReach(TaskScheduler.Default));

        panel.Update(session.Scene, new Vector2(1280, 720), prove: true);
        Assert.Empty(panel.Flags);
        proof.Release();
        var waited = System.Diagnostics.Stopwatch.StartNew();
        while (panel.Proof.State == ProofState.Running && waited.Elapsed < Patience)
        {
            panel.Update(session.Scene, new Vector2(1280, 720), prove: false);
            Thread.Sleep(10);
        }

        var flag = Assert.Single(panel.Flags);
        Assert.Equal("objects['rules']: Prove found no win from any aim on a 40 px grid in up to 3 shots; move the targets into the cannon's reach (the shaded overlay) or give the level more shots", flag.Message);
        Assert.EndsWith(flag.Message, Assert.Single(warnings.Read().Lines).Message, StringComparison.Ordinal);
        Assert.Empty(panel.Proof.KeptScripts);
    }

    private static void WaitFor(BackgroundProof background)
    {
        var waited = System.Diagnostics.Stopwatch.StartNew();
        while (!background.Poll())
        {
            Assert.True(waited.Elapsed < Patience, "the proof did not end");
            Thread.Sleep(10);
        }
    }

    // Reads the snapshot it is given, then holds until released or cancelled, as a long proof would.
    private sealed class StandInProof(bool winning) : ILevelProof, IDisposable
    {
        private readonly ManualResetEventSlim released = new();
        private readonly Lock gate = new();
        private bool cancelled;

        public List<string> TextsSeen { get; } = [];

        public List<string> PathsSeen { get; } = [];

        public bool FirstWasCancelled => Volatile.Read(ref cancelled);

        public void Release() => released.Set();

        public void Dispose() => released.Dispose();

        public void WaitUntilPlaying(int proofs) => SpinWait.SpinUntil(() => { lock (gate) { return TextsSeen.Count >= proofs; } }, Patience);

        public ProofOutcome Prove(string scenePath, PlayProgress progress, CancellationToken cancel)
        {
            lock (gate)
            {
                TextsSeen.Add(File.ReadAllText(scenePath));
                PathsSeen.Add(scenePath);
            }

            progress.Plan(2);
            try
            {
                released.Wait(cancel);
            }
            finally
            {
                // Cancelled while held, or before it began to wait: either way this proof is told to stop.
                if (cancel.IsCancellationRequested)
                {
                    Volatile.Write(ref cancelled, true);
                }
            }

            cancel.ThrowIfCancellationRequested();

            progress.CompleteOne();
            progress.CompleteOne();
            IReadOnlyList<string> script = ["{\"frame\": 3, \"x\": 900, \"y\": 200, \"down\": true}", "{\"frame\": 5, \"up\": true}"];
            return new ProofOutcome(new Vector2(1280, 720), 40, 3, [new Vector2(900, 200), new Vector2(940, 200)], [winning, false], winning ? script : null, winning ? script : null, 2);
        }
    }
}
