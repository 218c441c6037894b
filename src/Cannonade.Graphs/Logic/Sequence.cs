namespace Cannonade.Graphs.Logic;

using Cannonade.Graphs.Flows;
using Cannonade.Graphs.Loading;
using Cannonade.Graphs.Ports;
using Cannonade.Graphs.Units;

/// <summary>
/// Runs its outputs "step0", "step1", … one after another: each step starts when everything the
/// previous one led to has ended (waits included). Setting "steps": 1 to 16, default 2.
/// </summary>
[UnitCatalogue("Control", "Logic", "Sequence")]
public sealed class Sequence : Unit
{
    private int stepCount = 2;
    private ControlOutput[] steps = [];

    /// <summary>Entry.</summary>
    public ControlInput? input { get; private set; }

    /// <summary>The steps in order.</summary>
    public IReadOnlyList<ControlOutput> Steps => steps;

    /// <inheritdoc />
    protected internal override void ReadSettings(UnitSettings settings) =>
        stepCount = settings.Integer("steps", defaultValue: 2, minimum: 1, maximum: 16);

    /// <inheritdoc />
    protected override void Definition()
    {
        input = ControlInput("in", Enter);
        steps = new ControlOutput[stepCount];
        for (var i = 0; i < stepCount; i++)
        {
            steps[i] = ControlOutput($"step{i}");
            Succession(input, steps[i]);
        }
    }

    private ControlOutput? Enter(Flow flow)
    {
        for (var i = steps.Length - 1; i > 0; i--)
        {
            flow.PushContinuation(steps[i]);
        }

        return steps[0];
    }
}
