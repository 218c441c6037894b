namespace Cannonade.Engine.Physics;

using System.Numerics;

/// <summary>World-wide physics settings, read from the scene file.</summary>
public sealed class PhysicsSettings
{
    /// <summary>The 3D world gravity in world units per second squared; acts on bodies whose gravity flag is set.</summary>
    public Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    /// <summary>The 2D gravity vector. Nothing simulates in 2D; game code reads it for planar predictions.</summary>
    public Vector2 Gravity2D { get; set; } = new(0f, -9.81f);

    /// <summary>
    /// Solver substeps per fixed step. Jitter2 integrates velocity before position in each substep,
    /// so a flight drifts from the exact parabola by about g·t·h/2; more substeps shrink h.
    /// </summary>
    public int Substeps { get; set; } = 8;

    /// <summary>A copy with the same values, to change apart from this one.</summary>
    public PhysicsSettings Copy() => new() { Gravity = Gravity, Gravity2D = Gravity2D, Substeps = Substeps };
}
