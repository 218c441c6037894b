namespace Cannonade.Graphs.Actions;

using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using Cannonade.Engine.Components;
using Cannonade.Engine.Scenes;
using Cannonade.Graphs.Flows;
using Cannonade.Graphs.Loading;
using Cannonade.Graphs.Objects;
using Cannonade.Graphs.Ports;
using Cannonade.Graphs.Units;

/// <summary>
/// Calls a <see cref="GraphCallableAttribute"/> method on a component of an object, then continues
/// through "out". Settings, resolved when the graph loads: "target" (object id; the graph's own
/// object when left out), "component" (a registered component type name) and "method". The flow
/// fails if the object has no such component when entered, or if the method throws: that is logged
/// once, naming the object and the component, and only that flow ends.
/// </summary>
[UnitCatalogue("Actions", "Behaviour", "Invoke")]
public sealed class Invoke : Unit
{
    private static readonly MethodInfo MakeCallOpen = typeof(Invoke).GetMethod(nameof(MakeCall), BindingFlags.NonPublic | BindingFlags.Static)!;

    private ObjectSlot? target;
    [DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.All)]
    private Type componentType = typeof(Component);
    private string methodName = string.Empty;
    private Action<Component>? call;

    /// <summary>Entry.</summary>
    public ControlInput? input { get; private set; }

    /// <summary>Continues after the call returns.</summary>
    public ControlOutput? output { get; private set; }

    /// <inheritdoc />
    protected internal override void ReadSettings(UnitSettings settings)
    {
        target = settings.TargetObject("target");
        componentType = settings.ComponentType("component");
        var method = settings.CallableMethod("method", componentType);
        methodName = method.Name;
        call = (Action<Component>)MakeCallOpen.MakeGenericMethod(componentType).Invoke(null, [method])!;
    }

    /// <inheritdoc />
    protected override void Definition()
    {
        input = ControlInput("in", Enter);
        output = ControlOutput("out");
        Succession(input, output);
    }

    private static Action<Component> MakeCall<T>(MethodInfo method)
        where T : Component
    {
        var typed = method.CreateDelegate<Action<T>>();
        return component => typed((T)component);
    }

    private ControlOutput? Enter(Flow flow)
    {
        var sceneObject = target?.In(flow) ?? flow.Self;
        var components = sceneObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (componentType.IsInstanceOfType(components[i]))
            {
                try
                {
                    call!(components[i]);
                }
                catch (Exception exception) when (exception is not RaiseChainException)
                {
                    // The flow's report names the graph's object; the failing call may be on another.
                    throw new InvalidOperationException(
                        $"{componentType.Name}.{methodName} on object '{sceneObject.Id}' threw {exception.GetType().Name}: {exception.Message}",
                        exception);
                }

                return output;
            }
        }

        throw new InvalidOperationException($"object '{sceneObject.Id}' has no {componentType.Name} to call {methodName} on");
    }
}
