namespace Cannonade.Graphs.Actions;

using Cannonade.Graphs.Flows;
using Cannonade.Graphs.Units;

/// <summary>
/// Asks the game to end, then continues through "out": the host stops after the frame being run, as
/// when the window is closed, and exits with 0. The title menu's Quit.
/// </summary>
[UnitCatalogue("Actions", "Game", "Quit Game")]
public sealed class QuitGame : ActionUnit
{
    /// <inheritdoc />
    protected override void Act(Flow flow)
    {
        flow.Self.Scene.RequestQuit();
    }
}
