namespace Cannonade.Studio.Editing;

using System.Numerics;

/// <summary>
/// An object of the scene file as the editor sees it, in world units: its id, centre, turn about
/// the view axis in degrees, and the size its renderer draws.
/// </summary>
internal readonly record struct EditedObject(string Id, Vector3 Position, float Degrees, Vector2 Size)
{
    /// <summary>The centre in the play plane.</summary>
    public Vector2 Centre => new(Position.X, Position.Y);

    /// <summary>The smallest upright box that holds the turned object.</summary>
    public WorldBox Bounds
    {
        get
        {
            var (sin, cos) = MathF.SinCos(Degrees * MathF.PI / 180f);
            var half = new Vector2(
                (MathF.Abs(cos) * Size.X + MathF.Abs(sin) * Size.Y) / 2f,
                (MathF.Abs(sin) * Size.X + MathF.Abs(cos) * Size.Y) / 2f);
            return new WorldBox(Centre - half, Centre + half);
        }
    }

    /// <summary>Whether <paramref name="point"/> is on the turned object.</summary>
    public bool Covers(Vector2 point)
    {
        var local = ToLocal(point);
        return MathF.Abs(local.X) <= Size.X / 2f && MathF.Abs(local.Y) <= Size.Y / 2f;
    }

    /// <summary><paramref name="point"/> in the object's own frame: from its centre, along its turned sides.</summary>
    public Vector2 ToLocal(Vector2 point) => Turn(point - Centre, -Degrees);

    /// <summary>A point of the object's own frame in the world.</summary>
    public Vector2 ToWorld(Vector2 local) => Centre + Turn(local, Degrees);

    /// <summary><paramref name="vector"/> turned by <paramref name="degrees"/> counter-clockwise.</summary>
    public static Vector2 Turn(Vector2 vector, float degrees)
    {
        var (sin, cos) = MathF.SinCos(degrees * MathF.PI / 180f);
        return new Vector2((cos * vector.X) - (sin * vector.Y), (sin * vector.X) + (cos * vector.Y));
    }
}
