namespace Cannonade.Graphs.Units;

/// <summary>Files and titles a unit type in the graph editor's catalogue.</summary>
/// <param name="category">The top-level category, e.g. "Analytics".</param>
/// <param name="surtitle">The small line above the title, e.g. "Event".</param>
/// <param name="shortTitle">The title on the node, e.g. "Send Custom Event".</param>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class UnitCatalogueAttribute(string category, string surtitle, string shortTitle) : Attribute
{
    /// <summary>The catalogue entry the attribute states.</summary>
    public UnitCatalogueEntry Entry { get; } = new(category, surtitle, shortTitle);
}
