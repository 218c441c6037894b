namespace Cannonade.Game.Levels;

using Cannonade.Game.Progress;
using Cannonade.Graphs.Ports;
using Cannonade.Graphs.Units;

/// <summary>
/// The totals of the <see cref="LevelCatalogue"/> beside the running scene, on each read: "levels"
/// (how many it lists), "passed" (how many of them are passed), "stars" (the best stars won over all
/// of them) and "maxStars" (three per level): what the end screen shows. A catalogue that does not
/// read fails the flow with its error.
/// </summary>
[UnitCatalogue("Game", "Progress", "Get Level Totals")]
public sealed class GetLevelTotals(SavedDataStore store) : Unit
{
    private const int StarsPerLevel = 3;

    /// <inheritdoc />
    protected override void Definition()
    {
        ValueOutput("levels", flow => (double)Catalogue(flow).Levels.Count);
        ValueOutput("passed", flow => (double)Catalogue(flow).Levels.Count(level => store.IsPassed(level.Number)));
        ValueOutput("stars", flow => (double)Catalogue(flow).Levels.Sum(level => store.GetBestStars(level.Number)));
        ValueOutput("maxStars", flow => (double)(Catalogue(flow).Levels.Count * StarsPerLevel));
    }

    private static LevelCatalogue Catalogue(Graphs.Flows.Flow flow) =>
        LevelCatalogue.ReadBeside(flow.Self.Scene.Path ?? LevelCatalogue.FileName);
}
