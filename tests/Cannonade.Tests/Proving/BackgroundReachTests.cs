namespace Cannonade.Tests.Proving;

using System.Numerics;
using Cannonade.Session;
using Cannonade.Studio.Editing;
using Cannonade.Studio.GraphView;
using Cannonade.Studio.Proving;
using Cannonade.Studio.Watching;
using Cannonade.Tests.Levels;
using Cannonade.Tests.Watching;

/// <summary>
/// The reach overlay after an edit, worked out off the window's thread: an edit starts the flights
/// and the frame goes on with the reach before it, a newer edit supersedes an older one still
/// waiting, and what comes in is what working the edited scene out there and then gives.
/// </summary>
public sealed class BackgroundReachTests
{
    private static readonly Vector2 Screen = new(1280, 720);

    [Fact]
    public void An_edit_starts_the_flights_without_waiting_and_the_newest_edit_is_the_one_shown()
    {
        var level = Path.Combine(LevelRun.LevelsFolder, SolutionFiles.Catalogue().Find(1)!.File);
        using var session = GameSession.Start(level, Screen, logToConsole: false, feedback: false);
        // The rules make the first cannon in the first frame.
        session.Loop.RunFrames(1);
        var document = SceneDocument.FromText(level, File.ReadAllText(level));
        var flights = new HeldScheduler();
        using var proof = new BackgroundProof(new NoProof(), level);
        using var panel = new ProvePanel(new MeasuringCanvas(), new LoadWarnings(), Microsoft.Extensions.Logging.Abstractions.NullLogger.Instance, document, proof, new BackgroundReach(flights));
        var ground = session.Scene.Find("ground")!;

        panel.Update(session.Scene, Screen, prove: false);
        Assert.Equal(1, flights.Waiting);
        flights.RunAll(newestFirst: false);
        panel.Update(session.Scene, Screen, prove: false);
        var before = ReachMap.Strips(session.Scene, Screen);
        Assert.Equal(before, panel.Reach.Strips);

        // Two edits before the flights get a core: the ground raised, then raised further.
        Edit(document, ground, 1.5f);
        var firstEdit = ReachMap.Strips(session.Scene, Screen);
        panel.Update(session.Scene, Screen, prove: false);
        Edit(document, ground, 3f);
        panel.Update(session.Scene, Screen, prove: false);

        // The frames went on with nothing worked out: the reach shown is still the one before the edits.
        Assert.Equal(2, flights.Waiting);
        Assert.True(panel.Reach.IsWorking);
        Assert.Equal(before, panel.Reach.Strips);
        var secondEdit = ReachMap.Strips(session.Scene, Screen);
        Assert.NotEqual(firstEdit, secondEdit);
        Assert.NotEqual(before, secondEdit);

        // The newer first, then the older it superseded: only the newer is ever shown.
        flights.RunAll(newestFirst: true);
        panel.Update(session.Scene, Screen, prove: false);
        Assert.Equal(secondEdit, panel.Reach.Strips);
        Assert.False(panel.Reach.IsWorking);
        Assert.False(panel.Reach.Poll());
        Assert.Equal(secondEdit, panel.Reach.Strips);
    }

    // As the editor does it: the document's entry and the object in the scene moved together.
    private static void Edit(SceneDocument document, Cannonade.Engine.Scenes.SceneObject ground, float y)
    {
        ground.Position = ground.Position with { Y = y };
        document.Move(ground.Id, ground.Position);
    }

    // Holds every task it is given until the test runs them, in either order.
    private sealed class HeldScheduler : TaskScheduler
    {
        private readonly List<Task> waiting = [];

        public int Waiting => waiting.Count;

        public void RunAll(bool newestFirst)
        {
            var tasks = newestFirst ? Enumerable.Reverse(waiting).ToList() : [.. waiting];
            waiting.Clear();
            foreach (var task in tasks)
            {
                TryExecuteTask(task);
            }
        }

        protected override void QueueTask(Task task) => waiting.Add(task);

        protected override bool TryExecuteTaskInline(Task task, bool taskWasPreviouslyQueued) => false;

        protected override IEnumerable<Task> GetScheduledTasks() => waiting;
    }

    private sealed class NoProof : ILevelProof
    {
        public ProofOutcome Prove(string scenePath, PlayProgress progress, CancellationToken cancel) => throw new InvalidOperationException("nothing proves here");
    }
}
