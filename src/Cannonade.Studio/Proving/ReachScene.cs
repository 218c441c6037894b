namespace Cannonade.Studio.Proving;

using System.Numerics;
using Cannonade.Engine.Cameras;
using Cannonade.Engine.Physics;
using Cannonade.Engine.Scenes;
using Cannonade.Game.Cannon;
using Cannonade.Game.Levels;

/// <summary>
/// What the reach overlay needs of a scene, copied out of it on the window's thread so the flights
/// can be worked out on another while the window goes on changing the scene: where the cannon
/// stands, the ball's mass, the level's gravity and shot time, the camera, and the boxes of the
/// solids with no body of their own grown by the ball's radius (a flight ends where it touches one).
/// </summary>
internal sealed class ReachScene
{
    private ReachScene(Vector2 cannon, float ballMass, Vector2 gravity, float shotSeconds, OrthographicCamera camera, IReadOnlyList<(Vector2 Low, Vector2 High)> walls)
    {
        Cannon = cannon;
        BallMass = ballMass;
        Gravity = gravity;
        ShotSeconds = shotSeconds;
        Camera = camera;
        Walls = walls;
    }

    /// <summary>Where the ball leaves from, in world units on the ball's plane.</summary>
    public Vector2 Cannon { get; }

    /// <summary>The ball's mass: the cannon's launch is the pointer's offset divided by it.</summary>
    public float BallMass { get; }

    /// <summary>The level's gravity on the ball's plane.</summary>
    public Vector2 Gravity { get; }

    /// <summary>How long a shot lasts at most.</summary>
    public float ShotSeconds { get; }

    /// <summary>A copy of the scene's camera, for the screen to world and back.</summary>
    public OrthographicCamera Camera { get; }

    /// <summary>The walls' boxes, grown by the ball's radius, low and high corners.</summary>
    public IReadOnlyList<(Vector2 Low, Vector2 High)> Walls { get; }

    /// <summary>A copy of what the reach needs of <paramref name="scene"/>, or null while it has no live cannon with a ball.</summary>
    public static ReachScene? Of(Scene scene)
    {
        var cannon = scene.Objects.FirstOrDefault(o => !o.IsTemplate && !o.IsDestroyed && o.GetComponent<CannonScript>() is not null);
        if (cannon?.GetComponent<CannonScript>()?.BallPrefb is not { } ball || ball.GetComponent<RigidBody>() is not { } body)
        {
            return null;
        }

        var radius = ball.GetComponent<SphereCollider>()?.Radius ?? 0f;
        var seconds = scene.Objects.Select(o => o.GetComponent<Level>()).OfType<Level>().FirstOrDefault()?.ShotSeconds ?? 10f;
        var source = scene.MainCamera;
        var camera = new OrthographicCamera { Position = source.Position, OrthographicSize = source.OrthographicSize, ScreenSize = source.ScreenSize };
        var gravity = new Vector2(scene.Physics.Gravity.X, scene.Physics.Gravity.Y);
        return new ReachScene(new Vector2(cannon.Position.X, cannon.Position.Y), body.Mass, gravity, seconds, camera, WallsOf(scene, radius));
    }

    private static List<(Vector2 Low, Vector2 High)> WallsOf(Scene scene, float radius)
    {
        List<(Vector2 Low, Vector2 High)> walls = [];
        foreach (var sceneObject in scene.Objects)
        {
            if (sceneObject.IsTemplate || sceneObject.IsDestroyed || !sceneObject.IsActive || sceneObject.GetComponent<RigidBody>() is not null
                || sceneObject.GetComponent<BoxCollider>() is not { IsTrigger: false } box)
            {
                continue;
            }

            var half = box.Size / 2f;
            if (sceneObject.Position.Z - half.Z > CannonScript.BallPlaneZ || sceneObject.Position.Z + half.Z < CannonScript.BallPlaneZ)
            {
                continue;
            }

            var upright = LevelFlags.Turned(half, sceneObject.Rotation.Z);
            var turned = new Vector2(upright.X + radius, upright.Y + radius);
            var centre = new Vector2(sceneObject.Position.X, sceneObject.Position.Y);
            walls.Add((centre - turned, centre + turned));
        }

        return walls;
    }
}
