/*
 * Gives one body an infinite velocity and checks that it is held at its last finite position, that
 * a second body keeps moving, and that a single error is logged over sixty frames. The scene, its
 * queue and its loop are put together by hand so that RecordingLog can be passed in as the logger.
 */
namespace Cannonade.Engine.Tests.Physics;

using System.Numerics;
using Cannonade.Engine.Input;
using Cannonade.Engine.Loading;
using Cannonade.Engine.Loop;
using Cannonade.Engine.Physics;
using Cannonade.Engine.Scenes;
using Microsoft.Extensions.Logging;

public sealed class NonFinitePoseTests
{
    [Fact]
    public void A_body_whose_pose_stops_being_a_number_is_frozen_where_it_was_with_one_error_line()
    {
        var log = new RecordingLog();
        using var scene = new Scene(new PointerInput(), new GameClock(), new MainThreadQueue(), log);
        var loader = new SceneLoader(ComponentRegistry.WithEngineComponents());
        scene.Load(loader.Parse("""
            { "format": 1, "objects": [
              { "id": "runaway", "position": [1, 2, 0], "components": [ { "type": "RigidBody", "fields": { "useGravity": false } }, { "type": "SphereCollider" } ] },
              { "id": "calm", "position": [5, 0, 0], "components": [ { "type": "RigidBody", "fields": { "useGravity": false } }, { "type": "SphereCollider" } ] } ] }
            """, "levels/runaway.json"));
        var loop = new GameLoop(scene, loader);
        loop.RunFrames(1);
        var runaway = scene.Find("runaway")!;
        var calm = scene.Find("calm")!;
        // Infinity times any step length is still infinite, so the next step has no finite
        // position to offer.
        runaway.GetComponent<RigidBody>()!.Velocity = new Vector3(float.PositiveInfinity, 0, 0);
        calm.GetComponent<RigidBody>()!.Velocity = new Vector3(0, 1, 0);

        loop.RunFrames(60);

        Assert.Equal(new Vector3(1, 2, 0), runaway.Position);
        // Checked apart from the position, which would not reveal a NaN in the angles.
        Assert.True(float.IsFinite(runaway.Rotation.X) && float.IsFinite(runaway.Rotation.Y) && float.IsFinite(runaway.Rotation.Z));
        // One second at speed 1 shows that freezing the other body did not stop the simulation.
        Assert.Equal(1f, calm.Position.Y, 2);
        // The body stays frozen for many frames, so a message written on each of them would fail
        // here.
        var line = Assert.Single(log.Errors);
        Assert.Equal("Physics body of 'runaway' left finite space; it is frozen where it last was.", line);
    }

    private sealed class RecordingLog : ILogger
    {
        public List<string> Errors { get; } = [];

        public IDisposable? BeginScope<TState>(TState state)
            where TState : notnull => null;

        /// <summary>
        /// Answering true for every level keeps callers that ask first from leaving out their
        /// message.
        /// </summary>
        public bool IsEnabled(LogLevel logLevel) => true;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            // Lower levels are dropped, so ordinary messages do not upset the count.
            if (logLevel == LogLevel.Error)
            {
                Errors.Add(formatter(state, exception));
            }
        }
    }
}
