namespace Cannonade.Game.Progress;

using Cannonade.Graphs.Flows;
using Cannonade.Graphs.Ports;
using Cannonade.Graphs.Units;

/// <summary>
/// Records a completed attempt, then continues through "out": level "level" (double, a whole number
/// from 1 to 999) is passed, unlocking the next, and keeps "stars" (double, 0 to 3) when they beat its
/// best. Saved at once (atomically, in the data folder when there is one).
/// </summary>
[UnitCatalogue("Game", "Progress", "Record Level Complete")]
public sealed class RecordLevelComplete(SavedDataStore store) : Unit
{
    /// <summary>Entry.</summary>
    public ControlInput? input { get; private set; }

    /// <summary>Continues after the save.</summary>
    public ControlOutput? output { get; private set; }

    /// <summary>The level number.</summary>
    public ValueInput? level { get; private set; }

    /// <summary>The stars won.</summary>
    public ValueInput? stars { get; private set; }

    /// <inheritdoc />
    protected override void Definition()
    {
        input = ControlInput("in", Enter);
        output = ControlOutput("out");
        level = ValueInput<double>("level");
        stars = ValueInput<double>("stars");
        Succession(input, output);
    }

    private ControlOutput? Enter(Flow flow)
    {
        var won = flow.GetValue<double>(stars!);
        if (won is not (0 or 1 or 2 or 3))
        {
            throw new InvalidOperationException($"input 'stars' must be 0, 1, 2 or 3; found {won}");
        }

        store.RecordCompletion(LevelNumber.Read(flow, level!), (int)won);
        return output;
    }
}
