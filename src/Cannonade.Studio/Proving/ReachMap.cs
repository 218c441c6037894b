namespace Cannonade.Studio.Proving;

using System.Numerics;
using Cannonade.Engine.Scenes;
using Cannonade.Game.Cannon;
using Cannonade.Studio.GraphView;

/// <summary>
/// Where the cannon's ball can go from the aims a player can take (<see cref="AimableScreen"/>): the
/// screen cells of <see cref="CellSize"/> pixels that some free flight crosses, launched as the
/// cannon launches (the pointer's offset from the cannon, divided by the ball's mass) and falling
/// under the level's gravity until it leaves the screen, ends its shot time or meets something that
/// does not move (the ground, a wall). What a flight would knock over is not followed: the overlay
/// shows reach, not outcome. Worked out from a <see cref="ReachScene"/> copy, so off the window's thread
/// (<see cref="BackgroundReach"/>), when the level changes.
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
    public static List<BoxBounds> Strips(Scene scene, Vector2 screenSize) => Strips(ReachScene.Of(scene), screenSize, CancellationToken.None);

    /// <summary>The strips of screen cells the ball can reach from <paramref name="scene"/>'s copy; <paramref name="cancel"/> is looked at once per aim.</summary>
    /// <exception cref="OperationCanceledException"><paramref name="cancel"/> was cancelled.</exception>
    public static List<BoxBounds> Strips(ReachScene? scene, Vector2 screenSize, CancellationToken cancel)
    {
        var reached = Cells(scene, screenSize, cancel, out var columns);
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
    public static bool[] Cells(Scene scene, Vector2 screenSize, out int columns) => Cells(ReachScene.Of(scene), screenSize, CancellationToken.None, out columns);

    private static bool[] Cells(ReachScene? scene, Vector2 screenSize, CancellationToken cancel, out int columns)
    {
        columns = (int)MathF.Ceiling(screenSize.X / CellSize);
        var rows = (int)MathF.Ceiling(screenSize.Y / CellSize);
        var reached = new bool[columns * rows];
        if (scene is null)
        {
            return reached;
        }

        var camera = scene.Camera;
        foreach (var aim in AimableScreen.Aims(screenSize, AimGrid))
        {
            cancel.ThrowIfCancellationRequested();
            var pointer = camera.ScreenToWorld(new Vector3(aim, 0f));
            var velocity = (new Vector2(pointer.X, pointer.Y) - scene.Cannon) / scene.BallMass;
            var position = scene.Cannon;
            for (var time = 0f; time < scene.ShotSeconds; time += Step)
            {
                velocity += scene.Gravity * Step;
                position += velocity * Step;
                var screen = camera.WorldToScreen(new Vector3(position, CannonScript.BallPlaneZ));
                if (screen.X < 0 || screen.X >= screenSize.X || screen.Y >= screenSize.Y || Hits(scene.Walls, position))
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

    private static bool Hits(IReadOnlyList<(Vector2 Low, Vector2 High)> walls, Vector2 position)
    {
        for (var i = 0; i < walls.Count; i++)
        {
            var (low, high) = walls[i];
            if (position.X >= low.X && position.X <= high.X && position.Y >= low.Y && position.Y <= high.Y)
            {
                return true;
            }
        }

        return false;
    }
}
