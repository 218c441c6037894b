namespace Cannonade.Game.Progress;

using Cannonade.Graphs.Flows;
using Cannonade.Graphs.Units;

/// <summary>Clears every level's progress (settings stay) and saves, then continues through "out". Ask the player first.</summary>
[UnitCatalogue("Game", "Progress", "Reset Progress")]
public sealed class ResetProgress(SavedDataStore store) : ActionUnit
{
    /// <inheritdoc />
    protected override void Act(Flow flow)
    {
        store.ResetProgress();
    }
}
