namespace Cannonade.Graphs.Actions;

using Cannonade.Graphs.Flows;
using Cannonade.Graphs.Ports;
using Cannonade.Graphs.Units;

/// <summary>
/// Pauses or resumes the game by the bool input "paused" (default true), then continues through
/// "out". While paused no per-frame hooks, waits or physics run and game time stands still; start
/// hooks and buttons still run, so a Resume button's listener runs and can resume. A scene load resumes.
/// </summary>
[UnitCatalogue("Actions", "Game", "Set Paused")]
public sealed class SetPaused : Unit
{
    /// <summary>Entry.</summary>
    public ControlInput? input { get; private set; }

    /// <summary>Continues after the change.</summary>
    public ControlOutput? output { get; private set; }

    /// <summary>True to pause, false to resume.</summary>
    public ValueInput? paused { get; private set; }

    /// <inheritdoc />
    protected override void Definition()
    {
        input = ControlInput("in", Enter);
        output = ControlOutput("out");
        paused = ValueInput("paused", true);
        Succession(input, output);
    }

    private ControlOutput? Enter(Flow flow)
    {
        flow.Self.Scene.IsPaused = flow.GetValue<bool>(paused!);
        return output;
    }
}
