namespace Cannonade.Graphs.Actions;

using Cannonade.Graphs.Flows;
using Cannonade.Graphs.Ports;
using Cannonade.Graphs.Units;

/// <summary>
/// Asks for the scene now running to be loaded again from its file, then continues through "out";
/// the change takes place at the end of the frame, as for <see cref="LoadScene"/>. Lets one rules
/// graph, shared by every level, offer Retry.
/// </summary>
[UnitCatalogue("Actions", "Scene", "Reload Scene")]
public sealed class ReloadScene : Unit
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
        var scene = flow.Self.Scene;
        // Scene changes resolve against the running scene's file, so its own name reloads it.
        scene.RequestLoad(Path.GetFileName(scene.Path ?? throw new InvalidOperationException("the scene was not loaded from a file")));
        return output;
    }
}
