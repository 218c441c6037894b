namespace Cannonade.Studio.GraphView;

using Cannonade.Graphs.Units;

/// <summary>One unit's box in a <see cref="GraphLayout"/>: where it is, its titles and its ports.</summary>
internal sealed class UnitBox
{
    public UnitBox(Unit unit, UnitCatalogueEntry catalogue, string caption, int layer, BoxBounds bounds, IReadOnlyList<PortPlace> ports)
    {
        Unit = unit;
        Caption = caption;
        Catalogue = catalogue;
        Layer = layer;
        Bounds = bounds;
        Ports = ports;
    }

    /// <summary>The unit drawn.</summary>
    public Unit Unit { get; }

    /// <summary>The unit type's titles and category.</summary>
    public UnitCatalogueEntry Catalogue { get; }

    /// <summary>The line at the bottom of the box: the unit's id, and for a custom event listener the name it listens for.</summary>
    public string Caption { get; }

    /// <summary>The column, counted from 0 at the left.</summary>
    public int Layer { get; }

    /// <summary>The box in layout pixels.</summary>
    public BoxBounds Bounds { get; }

    /// <summary>Inputs then outputs, each control ports first, in definition order.</summary>
    public IReadOnlyList<PortPlace> Ports { get; }

    /// <summary>The port with <paramref name="key"/> on the given side, or null.</summary>
    public PortPlace? FindPort(string key, bool isInput)
    {
        foreach (var port in Ports)
        {
            if (port.IsInput == isInput && port.Key == key)
            {
                return port;
            }
        }

        return null;
    }
}
