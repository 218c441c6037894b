namespace Cannonade.Studio.Proving;

using System.Globalization;
using System.Numerics;
using Cannonade.Engine.Physics;
using Cannonade.Engine.Scenes;
using Cannonade.Game.Cannon;
using Cannonade.Game.Levels;

/// <summary>
/// The level's flags read from its scene as loaded, before any play: no target at all, a target off
/// the plane the ball flies in, and a target that would fall at start because nothing solid is
/// under it within <see cref="SupportGap"/>. A level no proof could win is flagged by
/// <see cref="CannotBeWon"/> once Prove has run.
/// </summary>
internal static class LevelFlags
{
    /// <summary>How far below a target's bottom, in world units, something may end and still hold it.</summary>
    public const float SupportGap = 0.05f;

    /// <summary>The flags of <paramref name="scene"/>, in scene order.</summary>
    public static List<LevelFlag> Find(Scene scene)
    {
        List<LevelFlag> flags = [];
        var targets = scene.Objects.Where(o => !o.IsTemplate && !o.IsDestroyed && o.GetComponent<Target>() is not null).ToList();
        if (targets.Count == 0)
        {
            flags.Add(new LevelFlag(RulesId(scene), "the level has no target, so it can never be won", "add an object with a Target component (a target from the palette)"));
        }

        foreach (var target in targets)
        {
            var bounds = Bounds(target);
            if (bounds is null)
            {
                continue;
            }

            var (low, high) = bounds.Value;
            if (low.Z > CannonScript.BallPlaneZ || high.Z < CannonScript.BallPlaneZ)
            {
                flags.Add(new LevelFlag(
                    target.Id,
                    Text($"the target stands at z {target.Position.Z:0.##}, off the play plane at z {CannonScript.BallPlaneZ:0.##} where the ball flies"),
                    Text($"set its position's z to {CannonScript.BallPlaneZ:0.##}")));
            }
            else if (WouldFall(target) && !IsHeld(scene, target, low, high))
            {
                flags.Add(new LevelFlag(
                    target.Id,
                    Text($"the target would fall at start: nothing solid is under its bottom at y {low.Y:0.##} within {SupportGap:0.##} units"),
                    "move it down onto a block or the ground, or put one under it"));
            }
        }

        return flags;
    }

    /// <summary>The flag for a level that Prove played on a <paramref name="grid"/>-pixel grid up to <paramref name="shots"/> shots without a win.</summary>
    public static LevelFlag CannotBeWon(Scene scene, int grid, int shots) => new(
        RulesId(scene),
        Text($"Prove found no win from any aim on a {grid} px grid in up to {shots} shots"),
        "move the targets into the cannon's reach (the shaded overlay) or give the level more shots");

    // The object the level's rules are on, which the flags about the whole level name.
    private static string RulesId(Scene scene) =>
        scene.Objects.FirstOrDefault(o => !o.IsTemplate && o.GetComponent<Level>() is not null)?.Id ?? "rules";

    // A body that gravity pulls and nothing pins: a mover, a pendulum or a hinge holds its object up.
    private static bool WouldFall(SceneObject target) =>
        target.GetComponent<RigidBody>() is { UseGravity: true }
        && target.GetComponent<Mover>() is null
        && target.GetComponent<Pendulum>() is null
        && target.GetComponent<Hinge>() is null;

    private static bool IsHeld(Scene scene, SceneObject target, Vector3 low, Vector3 high)
    {
        foreach (var other in scene.Objects)
        {
            if (ReferenceEquals(other, target) || other.IsTemplate || other.IsDestroyed || !other.IsActive || Bounds(other) is not { } bounds)
            {
                continue;
            }

            var (otherLow, otherHigh) = bounds;
            var across = otherLow.X < high.X && otherHigh.X > low.X && otherLow.Z <= high.Z && otherHigh.Z >= low.Z;
            // Its top within the gap below the target's bottom, or reaching up into the target (the solver pushes them apart).
            var under = otherHigh.Y >= low.Y - SupportGap && otherLow.Y < low.Y;
            if (across && under)
            {
                return true;
            }
        }

        return false;
    }

    // The box a solid collider fills, turned about z as the object is; null for a trigger or no collider.
    private static (Vector3 Low, Vector3 High)? Bounds(SceneObject sceneObject)
    {
        Vector3 half;
        if (sceneObject.GetComponent<BoxCollider>() is { IsTrigger: false } box)
        {
            half = box.Size / 2f;
        }
        else if (sceneObject.GetComponent<SphereCollider>() is { IsTrigger: false } sphere)
        {
            half = new Vector3(sphere.Radius);
        }
        else
        {
            return null;
        }

        var turned = Turned(half, sceneObject.Rotation.Z);
        return (sceneObject.Position - turned, sceneObject.Position + turned);
    }

    /// <summary>The half size of the upright box that holds a box of half size <paramref name="half"/> turned <paramref name="degrees"/> about z.</summary>
    public static Vector3 Turned(Vector3 half, float degrees)
    {
        var (sine, cosine) = MathF.SinCos(degrees * (MathF.PI / 180f));
        return new Vector3((MathF.Abs(cosine) * half.X) + (MathF.Abs(sine) * half.Y), (MathF.Abs(sine) * half.X) + (MathF.Abs(cosine) * half.Y), half.Z);
    }

    private static string Text(FormattableString text) => text.ToString(CultureInfo.InvariantCulture);
}
