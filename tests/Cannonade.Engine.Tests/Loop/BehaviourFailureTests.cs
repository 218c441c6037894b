/*
 * Runs small JSON scenes through the game loop to check that an exception from a hook or from
 * posted work stays contained. The fixture writes the name of the hook to fail into the scene,
 * where it reaches the faulty behaviour's field. That behaviour and the healthy recorder write to
 * one shared journal, while the error log keeps the messages the engine logs. Each test runs a
 * fixed number of frames, then reads both lists. xUnit builds a new class instance for each case,
 * so both lists start empty.
 */
namespace Cannonade.Engine.Tests.Loop;

using Cannonade.Engine.Components;
using Cannonade.Engine.Scenes;
using Microsoft.Extensions.Logging;

/// <summary>A behaviour whose hook throws is logged once and disabled; the frame, the other behaviours and the run go on.</summary>
public sealed class BehaviourFailureTests
{
    private readonly List<string> journal = [];
    private readonly ErrorLog log = new();

    // "broken" is solid with a larger trigger around it; the ball falls through the trigger onto it.
    private EngineFixture Fixture(string failIn) => new(
        $$"""
        { "id": "broken", "components": [ { "type": "Faulty", "fields": { "FailIn": "{{failIn}}" } }, { "type": "BoxCollider", "fields": { "size": [4, 1, 1] } }, { "type": "BoxCollider", "fields": { "size": [4, 3, 1], "isTrigger": true } } ] },
        { "id": "healthy", "components": [ { "type": "Recorder" } ] },
        { "id": "ball", "position": [0, 3, 0], "components": [ { "type": "RigidBody" }, { "type": "SphereCollider", "fields": { "radius": 0.25 } } ] }
        """,
        register: registry =>
        {
            registry.Register("Recorder", () => new Recorder(journal));
            // Both factories capture the same list, so entries of different objects appear in the
            // order their hooks ran.
            registry.Register("Faulty", () => new Faulty(journal));
        },
        log: log);

    [Theory]
    [InlineData("Start")]
    [InlineData("Update")]
    [InlineData("OnTriggerEnter")]
    [InlineData("OnContactEnter")]
    public void A_behaviour_that_throws_is_logged_once_and_disabled_and_the_run_continues_to_its_last_frame(string hook)
    {
        using var game = Fixture(hook);

        // Long enough for the collision hooks: falling from y 3 to about 0.75 takes roughly 0.7
        // seconds, some 41 of these 120 frames.
        game.Loop.RunFrames(120);

        var error = Assert.Single(log.Errors);
        Assert.Contains("'broken'", error, StringComparison.Ordinal);
        Assert.Contains($"Faulty failed in {hook}", error, StringComparison.Ordinal);
        Assert.Contains("boom", error, StringComparison.Ordinal);
        // IndexOf gives -1 when the hook never ran. That must be ruled out before the Skip below,
        // which would otherwise search the whole journal from entry 0.
        var failed = journal.IndexOf($"broken {hook}");
        Assert.True(failed >= 0, $"the {hook} hook never ran: {string.Join(", ", journal)}");
        Assert.DoesNotContain(journal.Skip(failed + 1), entry => entry.StartsWith("broken", StringComparison.Ordinal));
        // One update per frame, so the frame in which the other behaviour threw is counted too.
        Assert.Equal(120, journal.Count(entry => entry == "update healthy"));
        Assert.Equal(119, game.Scene.Clock.FrameIndex);
        Assert.True(game["ball"].Position.Y < 1f, "physics went on: the ball fell onto the broken object");
    }

    [Fact]
    public void Posted_work_that_throws_is_logged_once_and_the_rest_of_the_queue_and_the_frame_go_on()
    {
        // Matches no hook name, so the single error expected below can only come from the posted
        // work.
        using var game = Fixture("Nothing");
        game.Scene.MainThread.Post(() => journal.Add("posted first"));
        game.Scene.MainThread.Post(() => throw new InvalidOperationException("boom"));
        game.Scene.MainThread.Post(() => journal.Add("posted last"));

        // The second frame would log a second error if the failed work stayed in the queue.
        game.Loop.RunFrames(2);

        var error = Assert.Single(log.Errors);
        Assert.Contains("posted work failed (InvalidOperationException: boom)", error, StringComparison.Ordinal);
        Assert.Equal(["posted first", "posted last"], journal.Where(entry => entry.StartsWith("posted", StringComparison.Ordinal)));
        Assert.Equal(2, journal.Count(entry => entry == "update healthy"));
    }

    /// <summary>Journals each hook as "broken Hook" and throws in the one named by <see cref="FailIn"/>.</summary>
    private sealed class Faulty(List<string> journal) : Behaviour
    {
        public string FailIn = "";

        protected internal override void Start() => Run(nameof(Start));

        protected internal override void Update() => Run(nameof(Update));

        protected internal override void OnTriggerEnter(SceneObject other) => Run(nameof(OnTriggerEnter));

        protected internal override void OnContactEnter(SceneObject other) => Run(nameof(OnContactEnter));

        private void Run(string hook)
        {
            // Journaled before the throw, so the failing call itself leaves the entry the test
            // looks up.
            journal.Add($"broken {hook}");
            if (hook == FailIn)
            {
                throw new InvalidOperationException("boom");
            }
        }
    }

    private sealed class ErrorLog : ILogger
    {
        public List<string> Errors { get; } = [];

        public IDisposable? BeginScope<TState>(TState state)
            where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => true;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            if (logLevel >= LogLevel.Error)
            {
                // Keeps only the text the formatter returns, so the exception's "boom" must be
                // part of that text for the tests to find it.
                Errors.Add(formatter(state, exception));
            }
        }
    }
}
