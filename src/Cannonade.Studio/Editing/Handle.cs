namespace Cannonade.Studio.Editing;

/// <summary>The grips drawn on a lone selected object: four corners that resize it, and one above it that turns it.</summary>
internal enum Handle
{
    /// <summary>No grip: the press is on the object or beside it.</summary>
    None,

    /// <summary>The corner at the object's own lower left.</summary>
    LowerLeft,

    /// <summary>The corner at the object's own lower right.</summary>
    LowerRight,

    /// <summary>The corner at the object's own upper right.</summary>
    UpperRight,

    /// <summary>The corner at the object's own upper left.</summary>
    UpperLeft,

    /// <summary>The grip above the object's top side that turns it about its centre.</summary>
    Rotate,
}
