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

    /// <summary>
    /// How many custom-event raises listeners may make in one frame (counting those that reach
    /// listeners of their own). A listener's raise past it fails with a <see cref="RaiseBudgetException"/>,
    /// ending that chain of raises as the depth bound does; raises made outside listeners are
    /// neither counted nor refused. The shipped levels run at most 5 raises a frame in all.
    /// </summary>
    public const int MaxRaisesPerFrame = 10_000;

    /// <summary>
    /// How many flows may wait at once in the whole game. A wait past it ends its flow, logged
    /// (<see cref="WaitLimitException"/>) once until fewer wait again: ending, not throwing, as such a
    /// flow may come every frame from every object. The shipped levels have
    /// at most 2 waiting at once.
    /// </summary>
    public const int MaxPendingWaits = 10_000;

    /// <summary>
    /// The longest text a unit may make, in characters (1 Mi): a text that doubles with every unit
    /// would otherwise fill the memory in a few dozen. The shipped levels' longest is under 100.
    /// </summary>
    public const int MaxTextLength = 1 << 20;

    private readonly Stack<Flow> idleFlows = new();
    private readonly IGraphObserver? observer;
    // The listeners of each object raised on that runs graphs, until a graph of it enters or leaves the scene.
    private readonly Dictionary<SceneObject, ObjectListeners> listenersByObject = [];
    private ComponentRegistry? components;
    private int raiseDepth;
    private long raiseFrame = -1;
    private int raisesInFrame;
    private long budgetReportedFrame = -1;
    private int pendingWaits;
    private bool waitLimitReported;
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

    /// <summary>
    /// Told of every failed flow, watched or not: the graph instance, the unit (null when unknown) and
    /// the log's line. The live graph view keeps failures with it while it is closed. Null costs nothing.
    /// </summary>
    public Action<GraphInstance, Unit?, string>? FlowFailed { get; set; }

    /// <summary>
    /// The number of the flow step that began last, in any flow: a value computed within a step
    /// holds until the next one begins (<see cref="Ports.ValueOutput{TValue}.Compute"/>).
    /// </summary>
    internal long Steps { get; set; }

    /// <summary>True while a custom event's listeners run.</summary>
    internal bool IsRaising => raiseDepth > 0;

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
    /// and a listener's raise past <see cref="MaxRaisesPerFrame"/> in a frame throws
    /// <see cref="RaiseBudgetException"/>; either ends the chain of listener flows up to the
    /// outermost raise. Allocates nothing.
    /// </summary>
    /// <exception cref="RaiseDepthException">Raised from inside <see cref="MaxRaiseDepth"/> running raises.</exception>
    /// <exception cref="RaiseBudgetException">Raised by a listener after <see cref="MaxRaisesPerFrame"/> raises in the frame.</exception>
    public void RaiseCustomEvent(SceneObject target, string name, IReadOnlyList<object?> arguments)
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(arguments);
        if (raiseDepth >= MaxRaiseDepth)
        {
            throw new RaiseDepthException(name);
        }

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

        // Only a listener's raise counts: a flow a hook started, or C# code, raises a bounded number,
        // and the raises they start cost no more for it. Listeners run on objects in a scene, whose
        // clock tells the frame.
        if (raiseDepth > 0)
        {
            CountRaise(target.Scene.Clock.FrameIndex, name);
        }
        raiseDepth++;
        try
        {
            RunListeners(listeners, arguments);
        }
        catch (RaiseChainException) when (raiseDepth == 1)
        {
            // The chain of raises has unwound to the outermost one, whose caller goes on.
        }
        finally
        {
            raiseDepth--;
        }
    }

    /// <summary>
    /// A flow is about to be parked in a wait: true, counted, while fewer than
    /// <see cref="MaxPendingWaits"/> wait; otherwise false, and the caller ends the flow.
    /// </summary>
    internal bool TryStartWait()
    {
        if (pendingWaits >= MaxPendingWaits)
        {
            return false;
        }

        pendingWaits++;
        return true;
    }

    /// <summary>A waiting flow went on or was dropped.</summary>
    internal void WaitEnded()
    {
        pendingWaits--;
        if (pendingWaits < MaxPendingWaits)
        {
            waitLimitReported = false;
        }
    }

    /// <summary>True for the first wait refused while the bound holds, which alone is logged.</summary>
    internal bool FirstRefusedWait()
    {
        var first = !waitLimitReported;
        waitLimitReported = true;
        return first;
    }

    private void CountRaise(long frame, string name)
    {
        if (frame != raiseFrame)
        {
            raiseFrame = frame;
            raisesInFrame = 0;
        }

        if (raisesInFrame >= MaxRaisesPerFrame)
        {
            // One line a frame: later chains that pass the bound in the same frame end silently.
            var budget = new RaiseBudgetException(name) { Reported = budgetReportedFrame == frame };
            budgetReportedFrame = frame;
            throw budget;
        }

        raisesInFrame++;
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

    private static void RunListeners(GraphListener[] listeners, IReadOnlyList<object?> arguments)
    {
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
            // The miss is remembered as the last raise, so raising there again asks nothing.
            if (ObjectListeners.Build(target) is not { } built)
            {
                lastTarget = target;
                lastName = name;
                lastListeners = [];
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
