namespace Cannonade.Game.Levels;

/// <summary>The music loop a level plays (<see cref="WorldLook.Music"/>), one per world.</summary>
public enum WorldMusic
{
    /// <summary>Soft major chords and a plucked bass (the trace calls it "level").</summary>
    Meadow,

    /// <summary>Minor chords, slower, with a tap of stone on every other beat (the trace calls it "quarry").</summary>
    Quarry,
}
