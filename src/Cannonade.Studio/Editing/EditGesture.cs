namespace Cannonade.Studio.Editing;

/// <summary>What the held pointer is doing in the level editor.</summary>
internal enum EditGesture
{
    /// <summary>Nothing is held.</summary>
    None,

    /// <summary>Moving the selected objects.</summary>
    Move,

    /// <summary>Resizing the selected object by a corner.</summary>
    Resize,

    /// <summary>Turning the selected object by its turning grip.</summary>
    Rotate,

    /// <summary>Drawing a box that selects what it holds.</summary>
    Box,
}
