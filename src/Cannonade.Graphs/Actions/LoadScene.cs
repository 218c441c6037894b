namespace Cannonade.Graphs.Actions;

using Cannonade.Graphs.Flows;
using Cannonade.Graphs.Loading;
using Cannonade.Graphs.Ports;
using Cannonade.Graphs.Units;

/// <summary>
/// Asks for a scene change at the end of the frame, then continues through "out" (the rest of the
/// frame still runs). Setting "scene": a scene file relative to the scene being loaded, checked to
/// exist when the graph loads.
/// </summary>
[UnitCatalogue("Actions", "Scene", "Load Scene")]
public sealed class LoadScene : Unit
{
    private string scenePath = string.Empty;

    /// <summary>Entry.</summary>
    public ControlInput? input { get; private set; }

    /// <summary>Continues after the request.</summary>
    public ControlOutput? output { get; private set; }

    /// <inheritdoc />
    protected internal override void ReadSettings(UnitSettings settings) => scenePath = settings.ScenePath("scene");

    /// <inheritdoc />
    protected override void Definition()
    {
        input = ControlInput("in", Enter);
        output = ControlOutput("out");
        Succession(input, output);
    }

    private ControlOutput? Enter(Flow flow)
    {
        flow.Self.Scene.RequestLoad(scenePath);
        return output;
    }
}
