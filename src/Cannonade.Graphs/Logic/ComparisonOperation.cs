namespace Cannonade.Graphs.Logic;

/// <summary>The operations of <see cref="Comparison"/>; each name is also the registered unit type name.</summary>
public enum ComparisonOperation
{
    /// <summary>a == b.</summary>
    Equal,

    /// <summary>a != b.</summary>
    NotEqual,

    /// <summary>a &lt; b.</summary>
    Less,

    /// <summary>a &lt;= b.</summary>
    LessOrEqual,

    /// <summary>a &gt; b.</summary>
    Greater,

    /// <summary>a &gt;= b.</summary>
    GreaterOrEqual,
}
