namespace Cannonade.Game.Progress;

using Cannonade.Graphs.Flows;
using Cannonade.Graphs.Ports;
using Cannonade.Graphs.Units;

/// <summary>
/// Keeps a won attempt's score, then continues through "out": "score" (double, a whole number from
/// 0) becomes level "level"'s best score when it beats it, saved at once.
/// </summary>
[UnitCatalogue("Game", "Progress", "Record Level Score")]
public sealed class RecordLevelScore(SavedDataStore store) : Unit
{
    /// <summary>Entry.</summary>
    public ControlInput? input { get; private set; }

    /// <summary>Continues after the save.</summary>
    public ControlOutput? output { get; private set; }

    /// <summary>The level number.</summary>
    public ValueInput? level { get; private set; }

    /// <summary>The attempt's score.</summary>
    public ValueInput? score { get; private set; }

    /// <inheritdoc />
    protected override void Definition()
    {
        input = ControlInput("in", Enter);
        output = ControlOutput("out");
        level = ValueInput<double>("level");
        score = ValueInput("score", 0d);
        Succession(input, output);
    }

    private ControlOutput? Enter(Flow flow)
    {
        var points = flow.GetValue<double>(score!);
        if (points < 0 || points > SavedData.MaximumScore || Math.Floor(points) != points)
        {
            throw new InvalidOperationException($"input 'score' must be a whole number from 0 to {SavedData.MaximumScore}; found {points}");
        }

        store.RecordScore(LevelNumber.Read(flow, level!), (int)points);
        return output;
    }
}
