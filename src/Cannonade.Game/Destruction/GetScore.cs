namespace Cannonade.Game.Destruction;

using Cannonade.Engine.Scenes;
using Cannonade.Graphs.Flows;
using Cannonade.Graphs.Loading;
using Cannonade.Graphs.Objects;
using Cannonade.Graphs.Ports;
using Cannonade.Graphs.Units;

/// <summary>
/// Reads the <see cref="Destruction.Score"/> of the setting "target" (object id; the graph's own object
/// when left out), counting what was earned up to now first: "score" (double) is the points so far
/// plus the bonus for "shotsLeft" (double, default 0) shots left, and "stars" (double) the stars
/// that score earns by the level's thresholds, or "shotStars" (double, default 1) for a level that
/// sets none. An object without a Score scores 0 and passes "shotStars" through, so a level without
/// breaking plays as before.
/// </summary>
[UnitCatalogue("Game", "Level", "Get Score")]
public sealed class GetScore : Unit
{
    private ObjectSlot? target;

    /// <inheritdoc />
    protected override void ReadSettings(UnitSettings settings) => target = settings.TargetObject("target");

    /// <inheritdoc />
    protected override void Definition()
    {
        var shotsLeft = ValueInput("shotsLeft", 0d);
        var shotStars = ValueInput("shotStars", 1d);
        ValueOutput("score", flow => (double)Total(flow, shotsLeft));
        ValueOutput("stars", flow => Read(flow) is { HasThresholds: true } score ? score.StarsFor(Total(flow, shotsLeft)) : flow.GetValue<double>(shotStars));
    }

    private int Total(Flow flow, ValueInput shotsLeft)
    {
        if (Read(flow) is not { } score)
        {
            return 0;
        }

        score.Tally();
        return score.Final((int)Math.Clamp(flow.GetValue<double>(shotsLeft), 0, 1000));
    }

    private Score? Read(Flow flow) => (target?.In(flow) ?? flow.Self).GetComponent<Score>();
}
