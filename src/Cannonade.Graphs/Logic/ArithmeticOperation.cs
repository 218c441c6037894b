namespace Cannonade.Graphs.Logic;

/// <summary>The operations of <see cref="Arithmetic"/>; each name is also the registered unit type name.</summary>
public enum ArithmeticOperation
{
    /// <summary>a + b.</summary>
    Add,

    /// <summary>a - b.</summary>
    Subtract,

    /// <summary>a × b.</summary>
    Multiply,

    /// <summary>a ÷ b, IEEE rules (dividing by 0 gives an infinity or NaN).</summary>
    Divide,
}
