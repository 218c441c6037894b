namespace Cannonade.Graphs.Actions;

using Cannonade.Graphs.Flows;
using Cannonade.Graphs.Units;

/// <summary>
/// Asks for the scene now running to be loaded again from its file, then continues through "out";
/// the change takes place at the end of the frame, as for <see cref="LoadScene"/>. Lets one rules
/// graph, shared by every level, offer Retry.
/// </summary>
[UnitCatalogue("Actions", "Scene", "Reload Scene")]
public sealed class ReloadScene : ActionUnit
{
    /// <inheritdoc />
    protected override void Act(Flow flow)
    {
        var scene = flow.Self.Scene;
        // Scene changes resolve against the running scene's file, so its own name reloads it.
        scene.RequestLoad(Path.GetFileName(scene.Path ?? throw new InvalidOperationException("the scene was not loaded from a file")));
    }
}
