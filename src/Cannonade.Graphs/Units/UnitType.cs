namespace Cannonade.Graphs.Units;

/// <summary>A registered unit type: the name graph files use, its catalogue entry and its factory.</summary>
public sealed class UnitType
{
    private readonly Func<Unit> factory;

    internal UnitType(string name, Type clrType, UnitCatalogueEntry catalogue, Func<Unit> factory)
    {
        Name = name;
        ClrType = clrType;
        Catalogue = catalogue;
        this.factory = factory;
    }

    /// <summary>The name graph files use in a unit's "type".</summary>
    public string Name { get; }

    /// <summary>The CLR type the factory makes.</summary>
    public Type ClrType { get; }

    /// <summary>The catalogue entry.</summary>
    public UnitCatalogueEntry Catalogue { get; }

    internal Unit Create() => factory();
}
