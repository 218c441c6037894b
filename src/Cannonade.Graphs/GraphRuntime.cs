namespace Cannonade.Graphs;

using Cannonade.Engine.Loading;
using Cannonade.Engine.Scenes;
using Cannonade.Graphs.Events;
using Cannonade.Graphs.Flows;
using Cannonade.Graphs.Loading;
using Cannonade.Graphs.Units;

/// <summary>
/// The graph runtime one game (or one test) shares: the unit types graph files may use, the pool of
/// flows, the observers, and the custom-event entry for C# code. The host creates it at start-up and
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
    // The listeners of each object raised on that runs graphs, until a graph of it enters or leaves the scene.
    private readonly Dictionary<SceneObject, ObjectListeners> listenersByObject = [];
    private ComponentRegistry? components;
    private int raiseDepth;
    // The last raise's target, name (the caller's string instance) and listeners: raises mostly repeat.
    private SceneObject? lastTarget;
    private string? lastName;
    private GraphListener[] lastListeners = [];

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

    /// <summary>
    /// Set to watch every flow step; null (the default) costs nothing. While set, flows run on the
    /// interpreted path so every entry is seen; the results are the same (the trace must not change).
    /// Set or clear it at any time, between frames or inside a flow: each flow picks it up when it
    /// starts or resumes after a wait, and a flow running when it changes goes on as it was until
    /// it ends or waits.
    /// </summary>
    public IFlowObserver? FlowObserver { get; set; }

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
    /// gets <c>arguments[0]</c>, read once before the first listener runs. Graph components run their
    /// listeners in component order; a listener that destroys the object leaves the graphs after its
    /// own unrun. Destroyed and inactive objects run no listeners. A failing listener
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

    /// <summary>Forgets the listeners found on <paramref name="owner"/>: one of its graph components entered or left the scene.</summary>
    internal void GraphsChanged(SceneObject owner)
    {
        listenersByObject.Remove(owner);
        if (ReferenceEquals(owner, lastTarget))
        {
            lastTarget = null;
            lastName = null;
            lastListeners = [];
        }
    }

    private void RunListeners(SceneObject target, string name, IReadOnlyList<object?> arguments)
    {
        observer?.CustomEventRaised(target, name, arguments);
        if (!target.Exists() || !target.IsActive)
        {
            return;
        }

        var listeners = ListenersOn(target, name);
        if (listeners.Length == 0)
        {
            return;
        }

        // Arrays are what callers pass; reading them directly skips interface dispatch.
        var hasArgument = (arguments is object?[] array ? array.Length : arguments.Count) > 0;
        var argument = hasArgument ? arguments[0] : null;
        var skipsGraph = false;
        for (var i = 0; i < listeners.Length; i++)
        {
            ref readonly var listener = ref listeners[i];
            if (listener.StartsGraph)
            {
                // Stopped when a listener before it destroyed the object, as its component's instance is then gone.
                skipsGraph = listener.Graph.IsStopped;
            }

            if (!skipsGraph)
            {
                listener.Graph.Run(listener.Unit, hasArgument, argument);
            }
        }
    }

    private GraphListener[] ListenersOn(SceneObject target, string name)
    {
        if (ReferenceEquals(target, lastTarget) && ReferenceEquals(name, lastName))
        {
            return lastListeners;
        }

        if (!listenersByObject.TryGetValue(target, out var listeners))
        {
            // An object without running graphs is not kept: it may be a template, never added to a scene.
            if (ObjectListeners.Build(target) is not { } built)
            {
                return [];
            }

            listenersByObject.Add(target, built);
            listeners = built;
        }

        var graphs = listeners.Of(name);
        lastTarget = target;
        lastName = name;
        lastListeners = graphs;
        return graphs;
    }

    internal Flow RentFlow() => idleFlows.TryPop(out var flow) ? flow : new Flow();

    internal void ReturnFlow(Flow flow)
    {
        flow.End();
        idleFlows.Push(flow);
    }
}
