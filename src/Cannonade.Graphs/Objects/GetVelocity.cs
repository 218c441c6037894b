namespace Cannonade.Graphs.Objects;

using Cannonade.Engine.Physics;
using Cannonade.Engine.Scenes;
using Cannonade.Graphs.Flows;
using Cannonade.Graphs.Loading;
using Cannonade.Graphs.Ports;
using Cannonade.Graphs.Units;

/// <summary>
/// Reads the velocity of an object's <see cref="RigidBody"/> on each read: "speed" (world units per
/// second, the length of the velocity), "x" and "y" (doubles). The object is chosen as for
/// <see cref="GetPosition"/>. An object without a rigid body, or a destroyed one, fails the flow.
/// </summary>
[UnitCatalogue("Objects", "Physics", "Get Velocity")]
public sealed class GetVelocity : Unit
{
    private ObjectSlot? target;

    /// <summary>The object to read; null for the setting's or the own object.</summary>
    public ValueInput? sceneObject { get; private set; }

    /// <summary>The length of the velocity.</summary>
    public ValueOutput<double>? speed { get; private set; }

    /// <summary>The velocity's x.</summary>
    public ValueOutput<double>? x { get; private set; }

    /// <summary>The velocity's y.</summary>
    public ValueOutput<double>? y { get; private set; }

    /// <inheritdoc />
    protected internal override void ReadSettings(UnitSettings settings) => target = settings.TargetObject("target");

    /// <inheritdoc />
    protected override void Definition()
    {
        var port = ValueInput<SceneObject?>("object", null);
        sceneObject = port;
        speed = ValueOutput("speed", flow => (double)Body(flow, port).Velocity.Length());
        x = ValueOutput("x", flow => (double)Body(flow, port).Velocity.X);
        y = ValueOutput("y", flow => (double)Body(flow, port).Velocity.Y);
    }

    private RigidBody Body(Flow flow, ValueInput port)
    {
        var chosen = ObjectChoice.Read(flow, port, target);
        return chosen.GetComponent<RigidBody>()
            ?? throw new InvalidOperationException($"object '{chosen.Id}' has no RigidBody");
    }
}
