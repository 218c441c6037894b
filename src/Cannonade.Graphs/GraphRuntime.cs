namespace Cannonade.Graphs;

using Cannonade.Engine.Components;
using Cannonade.Engine.Loading;
using Cannonade.Engine.Scenes;
using Cannonade.Graphs.Flows;
using Cannonade.Graphs.Loading;
using Cannonade.Graphs.Units;

/// <summary>
/// The graph runtime one game (or one test) shares: the unit types graph files may use, the pool of
/// flows, the observer, and the custom-event entry for C# code. The host creates it at start-up and
/// calls <see cref="RegisterComponents"/> before loading scenes. One thread at a time: the main
/// thread, or a thread that raises a custom event while the main thread does not run graphs.
/// </summary>
public sealed class GraphRuntime
{
    /// <summary>The component type name scene files use for a graph component.</summary>
    public const string ComponentTypeName = "Graph";

    /// <summary>
    /// How many custom-event raises may run inside one another. One more fails with a
    /// <see cref="RaiseDepthException"/>: well past any rule's real chain of events, and far below
    /// where the stack would overflow.
    /// </summary>
    public const int MaxRaiseDepth = 32;

    private readonly Stack<Flow> idleFlows = new();
    private readonly IGraphObserver? observer;
    private ComponentRegistry? components;
    private int raiseDepth;

    /// <summary>Creates a runtime whose graph files may use the types in <paramref name="units"/>.</summary>
    public GraphRuntime(UnitRegistry units, IGraphObserver? observer = null)
    {
        Units = units;
        this.observer = observer;
    }

    /// <summary>
    /// True (the default) to compile, as graphs load, the value chains and control chains that can
    /// run without the interpreter. False interprets every unit: tests compare the two.
    /// </summary>
    internal bool CompilesFlows { get; set; } = true;

    /// <summary>The unit types graph files may name.</summary>
    public UnitRegistry Units { get; }

    /// <summary>The scene component types, for units that name a component type (resolved at load).</summary>
    internal ComponentRegistry Components =>
        components ?? throw new InvalidOperationException("Call GraphRuntime.RegisterComponents before loading graphs.");

    /// <summary>The check of custom-event names run when a scene's graphs start; declare the raisers outside graphs here.</summary>
    public EventNameCheck EventNames { get; } = new();

    /// <summary>
    /// Registers the "Graph" component type and the reader of its "graph" field (an inline graph
    /// object or a relative path to a graph file beside the scene) in <paramref name="registry"/>.
    /// Units that name component types look them up in the same registry, so register those too.
    /// </summary>
    public void RegisterComponents(ComponentRegistry registry)
    {
        components = registry;
        registry.Register(ComponentTypeName, () => new GraphComponent(this));
        var loader = new GraphLoader(this);
        registry.RegisterValueReader(typeof(GraphDefinition), loader.Read);
    }

    /// <summary>
    /// Raises the custom event <paramref name="name"/> on <paramref name="target"/>: the observer sees
    /// it, then, within this call and on this thread, every listener on the object's graph components
    /// whose name equals <paramref name="name"/> after both are trimmed of surrounding white space,
    /// compared ordinally without regard to case, runs its flow; a listener with an argument output
    /// gets <c>arguments[0]</c>. Destroyed and inactive objects run no listeners. A failing listener
    /// is logged and ends; the raise itself never throws for it. A raise from inside
    /// <see cref="MaxRaiseDepth"/> running raises throws <see cref="RaiseDepthException"/> instead,
    /// which ends the chain of listener flows up to the outermost raise. Allocates nothing.
    /// </summary>
    /// <exception cref="RaiseDepthException">Raised from inside <see cref="MaxRaiseDepth"/> running raises.</exception>
    public void RaiseCustomEvent(SceneObject target, string name, IReadOnlyList<object?> arguments)
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(arguments);
        if (raiseDepth >= MaxRaiseDepth)
        {
            throw new RaiseDepthException(name);
        }

        raiseDepth++;
        try
        {
            RunListeners(target, name, arguments);
        }
        catch (RaiseDepthException) when (raiseDepth == 1)
        {
            // The chain of raises has unwound to the outermost one, whose caller goes on.
        }
        finally
        {
            raiseDepth--;
        }
    }

    private void RunListeners(SceneObject target, string name, IReadOnlyList<object?> arguments)
    {
        observer?.CustomEventRaised(target, name, arguments);
        if (!target.Exists() || !target.IsActive)
        {
            return;
        }

        var components = target.Components;
        if (components is List<Component> list)
        {
            // The engine's own list: the same walk, count re-read each step, without interface calls.
            for (var i = 0; i < list.Count; i++)
            {
                if (list[i] is GraphComponent { Instance: { } instance })
                {
                    instance.RaiseCustomEvent(name, arguments);
                }
            }

            return;
        }

        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is GraphComponent { Instance: { } instance })
            {
                instance.RaiseCustomEvent(name, arguments);
            }
        }
    }

    internal Flow RentFlow() => idleFlows.TryPop(out var flow) ? flow : new Flow();

    internal void ReturnFlow(Flow flow)
    {
        flow.End();
        idleFlows.Push(flow);
    }
}
