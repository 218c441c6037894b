namespace Cannonade.Graphs.Actions;

using Cannonade.Engine.Scenes;
using Cannonade.Graphs.Flows;
using Cannonade.Graphs.Loading;
using Cannonade.Graphs.Units;

/// <summary>
/// Raises a custom event on whichever live object has the id of the setting "objectId" when the unit is
/// entered, then continues through "out" (also when no object has it: then nothing is raised). For
/// graphs on persistent objects, which outlive the scene their "target" settings were resolved in:
/// the ad bridge's object passes its events on to the rules of the scene now running. Setting
/// "arguments" 0 (default) or 1; inputs "name" (string) and, with one argument, "argument" (object,
/// default null).
/// </summary>
[UnitCatalogue("Events", "Custom", "Raise Custom Event By Id")]
public sealed class RaiseCustomEventById : CustomEventRaise
{
    private string id = string.Empty;

    /// <inheritdoc />
    protected internal override void ReadSettings(UnitSettings settings)
    {
        id = settings.Text("objectId");
        base.ReadSettings(settings);
    }

    /// <inheritdoc />
    protected override SceneObject? Target(Flow flow) => flow.Self.Scene.Find(id);
}
