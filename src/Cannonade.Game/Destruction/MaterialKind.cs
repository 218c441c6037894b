namespace Cannonade.Game.Destruction;

/// <summary>What a block is made of; the values of each are in the materials file (<see cref="MaterialTable"/>).</summary>
public enum MaterialKind
{
    /// <summary>Crates and planks: light, and break into a few pieces.</summary>
    Wood,

    /// <summary>Panes: shatter into dust at any direct hit.</summary>
    Glass,

    /// <summary>Heavy blocks that take several hard hits.</summary>
    Stone,

    /// <summary>Iron weights and shields: never break.</summary>
    Metal,

    /// <summary>The bouncy wall: never breaks.</summary>
    Rubber,
}
