namespace Cannonade.Game.Progress;

using Cannonade.Graphs.Flows;
using Cannonade.Graphs.Ports;
using Cannonade.Graphs.Units;

/// <summary>Clears every level's progress (settings stay) and saves, then continues through "out". Ask the player first.</summary>
[UnitCatalogue("Game", "Progress", "Reset Progress")]
public sealed class ResetProgress(SavedDataStore store) : Unit
{
    /// <summary>Entry.</summary>
    public ControlInput? input { get; private set; }

    /// <summary>Continues after the save.</summary>
    public ControlOutput? output { get; private set; }

    /// <inheritdoc />
    protected override void Definition()
    {
        input = ControlInput("in", Enter);
        output = ControlOutput("out");
        Succession(input, output);
    }

    private ControlOutput? Enter(Flow flow)
    {
        store.ResetProgress();
        return output;
    }
}
