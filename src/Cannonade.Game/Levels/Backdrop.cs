namespace Cannonade.Game.Levels;

/// <summary>The distant scenery a scene's sky shows (<see cref="WorldLook.Backdrop"/>), one per world.</summary>
public enum Backdrop
{
    /// <summary>Two bands of rolling green hills: the meadow.</summary>
    Hills,

    /// <summary>Flat-topped cliffs far off and the cut, banded terraces of a quarry nearer.</summary>
    Quarry,
}
