namespace Cannonade.Graphs.Actions;

using Cannonade.Engine.Scenes;
using Cannonade.Graphs.Flows;
using Cannonade.Graphs.Loading;
using Cannonade.Graphs.Objects;
using Cannonade.Graphs.Ports;
using Cannonade.Graphs.Units;

/// <summary>
/// Destroys an object, then continues through "out": the input "object" (SceneObject, default null)
/// when given, else the setting "target" (object id), else the graph's own object. The object stops
/// existing at once and leaves the scene at the end of the frame; destroying it again does nothing.
/// Templates are never live, so destroying one fails the flow.
/// </summary>
[UnitCatalogue("Actions", "Object", "Destroy")]
public sealed class Destroy : Unit
{
    private ObjectSlot? target;

    /// <summary>Entry.</summary>
    public ControlInput? input { get; private set; }

    /// <summary>Continues after the object is destroyed.</summary>
    public ControlOutput? output { get; private set; }

    /// <summary>The object to destroy; null for the setting's or the own object.</summary>
    public ValueInput? sceneObject { get; private set; }

    /// <inheritdoc />
    protected internal override void ReadSettings(UnitSettings settings) => target = settings.TargetObject("target");

    /// <inheritdoc />
    protected override void Definition()
    {
        input = ControlInput("in", Enter);
        output = ControlOutput("out");
        sceneObject = ValueInput<SceneObject?>("object", null);
        Succession(input, output);
    }

    private ControlOutput? Enter(Flow flow)
    {
        var doomed = flow.GetValue<SceneObject?>(sceneObject!) ?? target?.In(flow) ?? flow.Self;
        if (doomed.IsTemplate)
        {
            throw new InvalidOperationException($"'{doomed.Id}' is a template; only live objects can be destroyed");
        }

        if (!doomed.IsDestroyed)
        {
            flow.Self.Scene.Destroy(doomed);
        }

        return output;
    }
}
