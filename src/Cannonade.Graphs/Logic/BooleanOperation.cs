namespace Cannonade.Graphs.Logic;

/// <summary>The operations of <see cref="BooleanLogic"/>; each name is also the registered unit type name.</summary>
public enum BooleanOperation
{
    /// <summary>a and b.</summary>
    And,

    /// <summary>a or b.</summary>
    Or,
}
