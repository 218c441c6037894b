namespace Cannonade.Graphs.Objects;

using Cannonade.Engine.Scenes;
using Cannonade.Graphs.Loading;
using Cannonade.Graphs.Ports;
using Cannonade.Graphs.Units;

/// <summary>
/// Reads an object's world position into the double outputs "x", "y" and "z", on each read. The
/// object: the input "object" (SceneObject, default null) when given, else the setting "target"
/// (object id), else the graph's own object. A destroyed object fails the flow.
/// </summary>
[UnitCatalogue("Objects", "Object", "Get Position")]
public sealed class GetPosition : Unit
{
    private ObjectSlot? target;

    /// <summary>The object to read; null for the setting's or the own object.</summary>
    public ValueInput? sceneObject { get; private set; }

    /// <summary>World x.</summary>
    public ValueOutput<double>? x { get; private set; }

    /// <summary>World y.</summary>
    public ValueOutput<double>? y { get; private set; }

    /// <summary>World z.</summary>
    public ValueOutput<double>? z { get; private set; }

    /// <inheritdoc />
    protected internal override void ReadSettings(UnitSettings settings) => target = settings.TargetObject("target");

    /// <inheritdoc />
    protected override void Definition()
    {
        var port = ValueInput<SceneObject?>("object", null);
        sceneObject = port;
        x = ValueOutput("x", flow => (double)ObjectChoice.Read(flow, port, target).Position.X);
        y = ValueOutput("y", flow => (double)ObjectChoice.Read(flow, port, target).Position.Y);
        z = ValueOutput("z", flow => (double)ObjectChoice.Read(flow, port, target).Position.Z);
    }
}
