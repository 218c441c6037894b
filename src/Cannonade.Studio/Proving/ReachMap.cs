namespace Cannonade.Studio.Proving;

using System.Numerics;
using Cannonade.Engine.Physics;
using Cannonade.Engine.Scenes;
using Cannonade.Game.Cannon;
using Cannonade.Game.Levels;
using Cannonade.Studio.GraphView;

/// <summary>
/// Where the cannon's ball can go from the aims a player can take (<see cref="AimableScreen"/>): the
/// screen cells of <see cref="CellSize"/> pixels that some free flight crosses, launched as the
/// cannon launches (the pointer's offset from the cannon, divided by the ball's mass) and falling
/// under the level's gravity until it leaves the screen, ends its shot time or meets something that
/// does not move (the ground, a wall). What a flight would knock over is not followed: the overlay
/// shows reach, not outcome. Computed when the level changes, not per frame.
/// </summary>
internal static class ReachMap
{
    /// <summary>The side of a reach cell in screen pixels.</summary>
    public const int CellSize = 16;

    /// <summary>The side of the cell around each aim tried, in screen pixels.</summary>
    public const int AimGrid = 20;

    // Four steps per frame, so a fast ball still crosses every cell it passes.
    private const float Step = 1f / 240f;

    /// <summary>Whether <paramref name="scene"/> has a live cannon to reach from yet (the rules make the first one in the first frame).</summary>
    public static bool HasCannon(Scene scene)
    {
        var objects = scene.Objects;
        for (var i = 0; i < objects.Count; i++)
        {
            if (!objects[i].IsTemplate && !objects[i].IsDestroyed && objects[i].GetComponent<CannonScript>() is not null)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The strips of screen cells the ball can reach in <paramref name="scene"/> on a <paramref name="screenSize"/> screen; none without a live cannon and its ball.</summary>
    public static List<BoxBounds> Strips(Scene scene, Vector2 screenSize)
    {
        var reached = Cells(scene, screenSize, out var columns);
        List<Vector2> centres = [];
        List<bool> marked = [];
        for (var i = 0; i < reached.Length; i++)
        {
            centres.Add(new Vector2(((i % columns) + 0.5f) * CellSize, ((i / columns) + 0.5f) * CellSize));
            marked.Add(reached[i]);
        }

        return HeatMap.Strips(centres, marked, CellSize);
    }

    /// <summary>The reach as one flag per <see cref="CellSize"/> cell, row by row, <paramref name="columns"/> to a row.</summary>
    public static bool[] Cells(Scene scene, Vector2 screenSize, out int columns)
    {
        columns = (int)MathF.Ceiling(screenSize.X / CellSize);
        var rows = (int)MathF.Ceiling(screenSize.Y / CellSize);
        var reached = new bool[columns * rows];
        var cannon = scene.Objects.FirstOrDefault(o => !o.IsTemplate && !o.IsDestroyed && o.GetComponent<CannonScript>() is not null);
        if (cannon?.GetComponent<CannonScript>()?.BallPrefb is not { } ball || ball.GetComponent<RigidBody>() is not { } body)
        {
            return reached;
        }

        var radius = ball.GetComponent<SphereCollider>()?.Radius ?? 0f;
        var walls = Walls(scene, radius);
        var camera = scene.MainCamera;
        var gravity = new Vector2(scene.Physics.Gravity.X, scene.Physics.Gravity.Y);
        var seconds = scene.Objects.Select(o => o.GetComponent<Level>()).OfType<Level>().FirstOrDefault()?.ShotSeconds ?? 10f;
        var start = new Vector2(cannon.Position.X, cannon.Position.Y);
        foreach (var aim in AimableScreen.Aims(screenSize, AimGrid))
        {
            var pointer = camera.ScreenToWorld(new Vector3(aim, 0f));
            var velocity = (new Vector2(pointer.X, pointer.Y) - start) / body.Mass;
            var position = start;
            for (var time = 0f; time < seconds; time += Step)
            {
                velocity += gravity * Step;
                position += velocity * Step;
                var screen = camera.WorldToScreen(new Vector3(position, CannonScript.BallPlaneZ));
                if (screen.X < 0 || screen.X >= screenSize.X || screen.Y >= screenSize.Y || Hits(walls, position))
                {
                    break;
                }

                // Above the top of the screen it may still come back down.
                if (screen.Y >= 0)
                {
                    reached[((int)(screen.Y / CellSize) * columns) + (int)(screen.X / CellSize)] = true;
                }
            }
        }

        return reached;
    }

    // The boxes of solids with no body of their own, grown by the ball's radius: a flight ends where it touches one.
    private static List<(Vector2 Low, Vector2 High)> Walls(Scene scene, float radius)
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

    private static bool Hits(List<(Vector2 Low, Vector2 High)> walls, Vector2 position)
    {
        foreach (var (low, high) in walls)
        {
            if (position.X >= low.X && position.X <= high.X && position.Y >= low.Y && position.Y <= high.Y)
            {
                return true;
            }
        }

        return false;
    }
}
