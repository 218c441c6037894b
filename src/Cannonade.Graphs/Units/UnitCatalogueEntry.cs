namespace Cannonade.Graphs.Units;

/// <summary>Where the graph editor files a unit type and how it titles it.</summary>
/// <param name="Category">The top-level category.</param>
/// <param name="Surtitle">The small line above the title.</param>
/// <param name="ShortTitle">The title on the node.</param>
public sealed record UnitCatalogueEntry(string Category, string Surtitle, string ShortTitle);
