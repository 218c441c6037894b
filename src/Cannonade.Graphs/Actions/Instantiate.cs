namespace Cannonade.Graphs.Actions;

using System.Numerics;
using Cannonade.Engine.Scenes;
using Cannonade.Graphs.Flows;
using Cannonade.Graphs.Loading;
using Cannonade.Graphs.Objects;
using Cannonade.Graphs.Ports;
using Cannonade.Graphs.Units;

/// <summary>
/// Makes a new live object from a template at the position "x", "y", "z" (doubles; each defaults to
/// the template's own), then continues through "out". Settings: "template" (required, an object or
/// template id of the scene file) and "variable" (optional): the name of a scene variable of the
/// graph's object that then holds the copy, so later flows can read, move or destroy it.
/// The copy runs its first hooks in the next frame.
/// </summary>
[UnitCatalogue("Actions", "Object", "Instantiate")]
public sealed class Instantiate : Unit
{
    private ObjectSlot? template;

    // The template's position in the load that read the settings: what the coordinate inputs show.
    private Vector3 loadedPosition;

    /// <summary>The template copied, once the settings are read; the load-time event-name check follows it.</summary>
    internal ObjectSlot? Template => template;
    private string? variable;

    /// <summary>Entry.</summary>
    public ControlInput? input { get; private set; }

    /// <summary>Continues after the copy is made.</summary>
    public ControlOutput? output { get; private set; }

    /// <summary>World x of the copy.</summary>
    public ValueInput? x { get; private set; }

    /// <summary>World y of the copy.</summary>
    public ValueInput? y { get; private set; }

    /// <summary>World z of the copy.</summary>
    public ValueInput? z { get; private set; }

    /// <inheritdoc />
    protected internal override void ReadSettings(UnitSettings settings)
    {
        template = settings.TargetObject("template") ?? throw settings.Fail("template", "missing key 'template': expected the id of the template to copy");
        loadedPosition = settings.LoadedObject(template).Position;
        variable = settings.Has("variable") ? settings.Text("variable") : null;
    }

    /// <inheritdoc />
    protected override void Definition()
    {
        input = ControlInput("in", Enter);
        output = ControlOutput("out");
        x = ValueInput("x", (double)loadedPosition.X);
        y = ValueInput("y", (double)loadedPosition.Y);
        z = ValueInput("z", (double)loadedPosition.Z);
        Succession(input, output);
    }

    private ControlOutput? Enter(Flow flow)
    {
        // A coordinate neither connected nor stored is the template's own, read from this load's
        // template: the compiled graph is shared by levels whose templates stand elsewhere.
        var original = template!.In(flow);
        var position = new Vector3(
            Coordinate(flow, x!, original.Position.X),
            Coordinate(flow, y!, original.Position.Y),
            Coordinate(flow, z!, original.Position.Z));
        var copy = flow.Self.Scene.Instantiate(original);
        copy.Position = position;
        if (variable is not null)
        {
            flow.Graph.SceneVariables[variable] = copy;
        }

        return output;
    }

    private static float Coordinate(Flow flow, ValueInput port, float fromTemplate) =>
        port.Source is null && !port.HasStoredDefault ? fromTemplate : ReadCoordinate(flow, port);

    private static float ReadCoordinate(Flow flow, ValueInput port)
    {
        var value = flow.GetValue<double>(port);
        return double.IsFinite(value) && Math.Abs(value) <= Engine.Loading.SceneLimits.MaximumCoordinate
            ? (float)value
            : throw new InvalidOperationException($"input '{port.Key}' must be a finite coordinate within ±{Engine.Loading.SceneLimits.MaximumCoordinate}, found {value}");
    }
}
