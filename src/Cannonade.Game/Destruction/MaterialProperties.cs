namespace Cannonade.Game.Destruction;

/// <summary>One material's values from the materials file.</summary>
/// <param name="Density">Mass per cubic world unit: a body's mass is this times its collider's volume.</param>
/// <param name="Friction">Friction at the body's contacts.</param>
/// <param name="Restitution">Bounciness from 0 to 1.</param>
/// <param name="Strength">Impact (impulse) the block takes before it breaks; 0 never breaks.</param>
/// <param name="BreaksInto">What it becomes when it breaks.</param>
/// <param name="Points">Score for breaking one block of it.</param>
public sealed record MaterialProperties(float Density, float Friction, float Restitution, float Strength, BreakResult BreaksInto, int Points)
{
    /// <summary>Whether a block of it can break at all.</summary>
    public bool Breaks => Strength > 0 && BreaksInto != BreakResult.Nothing;
}
