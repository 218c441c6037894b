namespace Cannonade.Game.Progress;

using Cannonade.Graphs.Flows;
using Cannonade.Graphs.Ports;
using Cannonade.Graphs.Units;

/// <summary>
/// Reads the saved progress of level "level" (double, default 1; a whole number from 1 to 999) on
/// each read: "stars" (double, the best stars, 0 to 3), "passed" and "unlocked" (bools: level 1 is
/// always unlocked, any other once the one before is passed) and "bestScore" (double, 0 before a scored win). A level outside 1 to 999 fails the flow.
/// </summary>
[UnitCatalogue("Game", "Progress", "Get Level Progress")]
public sealed class GetLevelProgress(SavedDataStore store) : Unit
{
    /// <summary>The level number.</summary>
    public ValueInput? level { get; private set; }

    /// <inheritdoc />
    protected override void Definition()
    {
        var number = ValueInput("level", 1d);
        level = number;
        ValueOutput("stars", flow => (double)store.GetBestStars(LevelNumber.Read(flow, number)));
        ValueOutput("passed", flow => store.IsPassed(LevelNumber.Read(flow, number)));
        ValueOutput("unlocked", flow => store.IsUnlocked(LevelNumber.Read(flow, number)));
        ValueOutput("bestScore", flow => (double)store.GetBestScore(LevelNumber.Read(flow, number)));
    }
}
