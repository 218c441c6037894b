namespace Cannonade.Graphs.Units;

using System.Diagnostics.CodeAnalysis;

/// <summary>A registered unit type: the name graph files use, its catalogue entry and its factory.</summary>
public sealed class UnitType
{
    private readonly Func<Unit> factory;

    /// <summary>What of a unit type a trimmed build keeps for the catalogue's reflection: its methods, to tell which it overrides.</summary>
    internal const DynamicallyAccessedMemberTypes KeptMembers = DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods;

    internal UnitType(string name, [DynamicallyAccessedMembers(KeptMembers)] Type clrType, UnitCatalogueEntry catalogue, Func<Unit> factory)
    {
        Name = name;
        ClrType = clrType;
        Catalogue = catalogue;
        this.factory = factory;
    }

    /// <summary>The name graph files use in a unit's "type".</summary>
    public string Name { get; }

    /// <summary>The CLR type the factory makes.</summary>
    [DynamicallyAccessedMembers(KeptMembers)]
    public Type ClrType { get; }

    /// <summary>The catalogue entry.</summary>
    public UnitCatalogueEntry Catalogue { get; }

    internal Unit Create() => factory();
}
