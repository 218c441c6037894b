namespace Cannonade.Studio.GraphView;

using Cannonade.Graphs.Units;

/// <summary>The catalogue entry of each unit type, read once from a registry, for titling boxes.</summary>
internal sealed class UnitTitles
{
    /// <summary>The category of a unit whose type the registry does not know (a unit made in code).</summary>
    public const string UnknownCategory = "Other";

    private readonly Dictionary<string, UnitCatalogueEntry> entries;

    public UnitTitles(UnitRegistry registry) =>
        entries = registry.Types.ToDictionary(type => type.Name, type => type.Catalogue, StringComparer.Ordinal);

    /// <summary>The entry of <paramref name="unit"/>'s type; an unknown type is titled by its type name.</summary>
    public UnitCatalogueEntry For(Unit unit) =>
        entries.TryGetValue(unit.TypeName, out var entry) ? entry : new UnitCatalogueEntry(UnknownCategory, "Unit", unit.TypeName.Length == 0 ? unit.GetType().Name : unit.TypeName);
}
