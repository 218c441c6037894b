namespace Cannonade.Graphs.Objects;

using Cannonade.Engine.Scenes;
using Cannonade.Graphs.Loading;
using Cannonade.Graphs.Ports;
using Cannonade.Graphs.Units;

/// <summary>
/// True on the bool output "result" when the SceneObject input "object" (default null) was copied
/// from the setting "template" (required, an object or template id of the scene file); false for a
/// null object and for any other. Typical use: "is what hit me a ball?" after an "other" output.
/// </summary>
[UnitCatalogue("Objects", "Compare", "Is Copy Of")]
public sealed class IsCopyOf : Unit
{
    private ObjectSlot? template;

    /// <summary>The object to test.</summary>
    public ValueInput? sceneObject { get; private set; }

    /// <summary>True when it is a copy of the template.</summary>
    public ValueOutput<bool>? result { get; private set; }

    /// <inheritdoc />
    protected internal override void ReadSettings(UnitSettings settings) =>
        template = settings.TargetObject("template") ?? throw settings.Fail("template", "missing key 'template': expected the id of a template");

    /// <inheritdoc />
    protected override void Definition()
    {
        var port = ValueInput<SceneObject?>("object", null);
        sceneObject = port;
        result = ValueOutput("result", flow => flow.GetValue<SceneObject?>(port) is { } tested && tested.TemplateId == template!.In(flow).Id);
    }
}
