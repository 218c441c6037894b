namespace Cannonade.Graphs.Variables;

using Cannonade.Graphs.Loading;
using Cannonade.Graphs.Ports;
using Cannonade.Graphs.Units;

/// <summary>
/// Reads a scene variable: shared by every graph component on the same scene object, alive as long
/// as that object. Setting "variable": the name. Output "value" (object). Reading a variable never
/// set fails the flow.
/// </summary>
[UnitCatalogue("Variables", "Scene", "Get Variable")]
public sealed class GetSceneVariable : Unit
{
    private string name = string.Empty;

    /// <summary>The variable's current value.</summary>
    public ValueOutput<object?>? value { get; private set; }

    /// <inheritdoc />
    protected internal override void ReadSettings(UnitSettings settings) => name = settings.Text("variable");

    /// <inheritdoc />
    protected override void Definition() =>
        value = ValueOutput<object?>("value", flow => flow.Graph.SceneVariables.TryGetValue(name, out var stored)
            ? stored
            : throw new InvalidOperationException($"scene variable '{name}' is read before any graph on object '{flow.Self.Id}' set it"));
}
