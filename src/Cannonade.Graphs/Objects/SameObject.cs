namespace Cannonade.Graphs.Objects;

using Cannonade.Engine.Scenes;
using Cannonade.Graphs.Ports;
using Cannonade.Graphs.Units;

/// <summary>
/// Compares the SceneObject inputs "a" and "b" (default null) into the bool output "result": true
/// when both are the same object, or both are null. Copies of one template are different objects;
/// see <see cref="IsCopyOf"/> for that question.
/// </summary>
[UnitCatalogue("Objects", "Compare", "Same Object")]
public sealed class SameObject : Unit
{
    /// <summary>The first object.</summary>
    public ValueInput? a { get; private set; }

    /// <summary>The second object.</summary>
    public ValueInput? b { get; private set; }

    /// <summary>True when they are one object.</summary>
    public ValueOutput<bool>? result { get; private set; }

    /// <inheritdoc />
    protected override void Definition()
    {
        var left = ValueInput<SceneObject?>("a", null);
        var right = ValueInput<SceneObject?>("b", null);
        a = left;
        b = right;
        result = ValueOutput("result", flow => ReferenceEquals(flow.GetValue<SceneObject?>(left), flow.GetValue<SceneObject?>(right)));
    }
}
