/*
 * Plays one shot into the shipped level and records what the game loop reports to its phase
 * observer. The test drives the loop frame by frame from a scripted input, while RecordingObserver
 * tracks whether physics or a hook is open and notes calls that break the pairing. Hooks may run
 * inside physics, but neither hooks nor physics phases may nest in their own kind, and physics may
 * not begin or end during a hook.
 */
namespace Cannonade.Tests.Diagnostics;

using System.Globalization;
using System.Numerics;
using Cannonade.Engine.Components;
using Cannonade.Engine.Loop;
using Cannonade.Graphs;
using Cannonade.Headless;
using Cannonade.Session;

/// <summary>What the game loop tells a phase observer over a shot into the level: pairs, in the order a frame runs them.</summary>
public sealed class PhaseObserverTests
{
    private static readonly string Level = Path.Combine(AppContext.BaseDirectory, "content", "scenes", "level.json");

    [Fact]
    public void Physics_and_every_hook_come_in_pairs_and_a_hit_runs_graph_hooks_inside_physics()
    {
        const int Frames = 200;
        var size = new Vector2(1280, 720);
        using var session = GameSession.Start(Level, size, logToConsole: false);
        var observer = new RecordingObserver();
        // Attached before the first frame, so the counts cover the whole run.
        session.Loop.PhaseObserver = observer;
        // Presses at frame 5 and releases at frame 7, which leaves most of the 200 frames for the
        // ball to fly and hit.
        string[] script =
        [
            string.Create(CultureInfo.InvariantCulture, $$"""{"frame": 5, "x": 900, "y": 120, "down": true}"""),
            """{"frame": 7, "up": true}""",
        ];
        var input = InputScript.Parse(script, "script", size / 2);
        for (var frame = 0; frame < Frames; frame++)
        {
            session.Loop.RunFrame(input.Next(frame, []));
        }

        Assert.Empty(observer.Faults);
        // Exactly one finished physics phase for each frame, 200 in all.
        Assert.Equal(Frames, observer.PhysicsPhases);
        Assert.True(observer.GraphHooksOutsidePhysics > 0, "the level's graphs run their start and per-frame hooks");
        Assert.True(observer.GraphHooksInsidePhysics > 0, "the hit reaches the ball's graph from inside the physics step");
    }

    /// <summary>Counts what it is told and notes every call out of order.</summary>
    private sealed class RecordingObserver : IFramePhaseObserver
    {
        private bool inPhysics;
        /// <summary>
        /// The hook now open, or null between hooks; one slot is enough because hooks must not
        /// nest.
        /// </summary>
        private Behaviour? inHook;

        public List<string> Faults { get; } = [];

        public int PhysicsPhases { get; private set; }

        public int GraphHooksOutsidePhysics { get; private set; }

        public int GraphHooksInsidePhysics { get; private set; }

        public void PhysicsBegan()
        {
            // The check comes before the state changes, since it judges the state the call arrived
            // in.
            Check(!inPhysics && inHook is null, "physics began inside physics or a hook");
            inPhysics = true;
        }

        public void PhysicsEnded()
        {
            Check(inPhysics && inHook is null, "physics ended outside physics or inside a hook");
            inPhysics = false;
            PhysicsPhases++;
        }

        public void HookBegan(Behaviour behaviour)
        {
            // Being inside physics is no fault here, because contacts and triggers run hooks
            // there.
            Check(inHook is null, "a hook began inside another");
            inHook = behaviour;
        }

        public void HookEnded(Behaviour behaviour)
        {
            // The end must name the very instance that began. The slot is cleared either way, so
            // one mismatch does not make later calls look wrong.
            Check(ReferenceEquals(inHook, behaviour), "a hook ended that had not begun");
            inHook = null;
            // Only graph hooks are counted, once each at their end, and sorted by whether physics
            // is open at that moment.
            if (behaviour is GraphComponent)
            {
                if (inPhysics)
                {
                    GraphHooksInsidePhysics++;
                }
                else
                {
                    GraphHooksOutsidePhysics++;
                }
            }
        }

        /// <summary>
        /// Collects the fault instead of throwing, so the run goes on and the test's final check
        /// shows the whole list.
        /// </summary>
        private void Check(bool holds, string fault)
        {
            if (!holds)
            {
                Faults.Add(fault);
            }
        }
    }
}
