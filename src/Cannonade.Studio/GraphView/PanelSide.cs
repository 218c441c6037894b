namespace Cannonade.Studio.GraphView;

/// <summary>The side of the screen the live graph view docks to.</summary>
internal enum PanelSide
{
    /// <summary>Over the left of the screen.</summary>
    Left,

    /// <summary>Over the right of the screen.</summary>
    Right,
}
