namespace Cannonade.Graphs.Actions;

using Cannonade.Graphs.Flows;
using Cannonade.Graphs.Ports;
using Cannonade.Graphs.Units;

/// <summary>
/// Asks the game to end, then continues through "out": the host stops after the frame being run, as
/// when the window is closed, and exits with 0. The title menu's Quit.
/// </summary>
[UnitCatalogue("Actions", "Game", "Quit Game")]
public sealed class QuitGame : Unit
{
    /// <summary>Entry.</summary>
    public ControlInput? input { get; private set; }

    /// <summary>Continues after the request.</summary>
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
        flow.Self.Scene.RequestQuit();
        return output;
    }
}
