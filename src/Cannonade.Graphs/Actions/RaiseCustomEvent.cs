namespace Cannonade.Graphs.Actions;

using Cannonade.Engine.Scenes;
using Cannonade.Graphs.Flows;
using Cannonade.Graphs.Loading;
using Cannonade.Graphs.Objects;
using Cannonade.Graphs.Ports;
using Cannonade.Graphs.Units;

/// <summary>
/// Raises a custom event, then continues through "out" once the listeners have run. Settings:
/// "target" (object id; the graph's own object when left out) and "arguments", 0 (default) or 1.
/// Inputs: "name" (string) and, with one argument, "argument" (object, default null).
/// </summary>
[UnitCatalogue("Events", "Custom", "Raise Custom Event")]
public sealed class RaiseCustomEvent : CustomEventRaise
{
    private ObjectSlot? target;

    /// <inheritdoc />
    protected internal override void ReadSettings(UnitSettings settings)
    {
        target = settings.TargetObject("target");
        base.ReadSettings(settings);
    }

    internal override (ValueInput Port, string Problem)? FindBadDefault() =>
        name is { Source: null, HasDefault: true, DefaultValue: string stored } && string.IsNullOrWhiteSpace(stored)
            ? (name, "expected an event name, found only white space")
            : null;

    /// <inheritdoc />
    protected override SceneObject? Target(Flow flow) => target?.In(flow) ?? flow.Self;
}
