namespace Cannonade.Graphs.Flows;

using System.Runtime.CompilerServices;
using Cannonade.Engine.Scenes;
using Cannonade.Graphs.Events;
using Cannonade.Graphs.Ports;
using Cannonade.Graphs.Units;

/// <summary>
/// One run through a graph, started by an event unit: it enters control inputs one after another,
/// continuing through the output each entry returns, and reads value inputs on the way. Flows are
/// pooled by the runtime: a unit may use the flow it is given only during its entry or value
/// computation, never keep it. Runs on the thread that started it, one step at a time.
/// </summary>
public sealed class Flow
{
    private readonly Stack<ControlOutput> continuations = new();
    private GraphInstance? graph;
    private Unit? trigger;
    private object? triggerArgument;
    private bool hasTriggerArgument;
    private ControlOutput? resumeThrough;
    // The runtime's flow observer as the flow started or last resumed: set, every step is reported
    // and the compiled entries and reads are skipped, so that no step is hidden inside one.
    private IFlowObserver? observer;
    private bool running;

    internal Flow()
    {
    }

    /// <summary>The graph instance the flow runs in.</summary>
    /// <exception cref="InvalidOperationException">The flow has ended.</exception>
    public GraphInstance Graph => running ? graph! : throw new InvalidOperationException("The flow has ended; units must not keep a flow.");

    /// <summary>The scene object whose graph component runs the flow.</summary>
    public SceneObject Self => Graph.Owner;

    /// <summary>The control input being entered, for error reports; compiled entries set it through <see cref="Enter"/>.</summary>
    internal ControlInput? Current { get; private set; }

    /// <summary>The number of the step the flow is in, for values computed once a step (<see cref="GraphRuntime.Steps"/>).</summary>
    internal long Step => graph!.Runtime.Steps;

    /// <summary>The graph variables of the running instance, for compiled code.</summary>
    internal Variables.VariableCell[] Variables => graph!.Variables;

    internal double ResumeAt { get; private set; }

    internal long SuspendedInFrame { get; private set; }

    /// <summary>
    /// Reads <paramref name="port"/> as <typeparamref name="T"/>: the connected source's value, else
    /// the port's default, else fails. No boxing when the source computes <typeparamref name="T"/>.
    /// A watched flow (<see cref="GraphRuntime.FlowObserver"/>) reads through the interpreter and
    /// reports the value, boxed.
    /// </summary>
    /// <exception cref="MissingInputException">The port is unconnected and has no default.</exception>
    /// <exception cref="ValueConversionException">The value cannot be read as <typeparamref name="T"/>.</exception>
    public T GetValue<T>(ValueInput port)
    {
        if (observer is null)
        {
            return port.Reader is Func<Flow, T> read ? read(this) : Interpret<T>(port);
        }

        // Watched: through the interpreter, so the reads a source makes are reported before this one.
        var value = Interpret<T>(port);
        observer.ValueRead(graph!, port, value);
        return value;
    }

    // The read without a compiled reader: the source's value, else the port's default, else a failure.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private T Interpret<T>(ValueInput port)
    {
        var source = port.Source;
        if (source is ValueOutput<T> typed)
        {
            return typed.Compute(this);
        }

        if (source is not null)
        {
            return source.ComputeAs<T>(this, port);
        }

        if (!port.HasDefault)
        {
            throw new MissingInputException(port);
        }

        return Values.ValueConversion.ReadDefault<T>(port);
    }

    /// <summary>The argument the flow's event unit was started with; fails for other units and argument-less starts.</summary>
    internal object? TriggerArgument(Unit eventUnit)
    {
        if (!ReferenceEquals(trigger, eventUnit))
        {
            throw EventArgumentException.OtherFlow(eventUnit, entered: null);
        }

        return hasTriggerArgument ? triggerArgument : throw EventArgumentException.NotGiven(eventUnit, entered: null);
    }

    /// <summary>After the current branch ends, the flow continues through <paramref name="output"/> (last pushed runs first).</summary>
    internal void PushContinuation(ControlOutput output) => continuations.Push(output);

    /// <summary>Parks the flow until the game time reaches <paramref name="resumeAt"/> in a later frame, then continues through <paramref name="then"/>.</summary>
    internal void Suspend(double resumeAt, long frame, ControlOutput then)
    {
        ResumeAt = resumeAt;
        SuspendedInFrame = frame;
        resumeThrough = then;
    }

    /// <summary>Ends the flow when the current entry returns: nothing pushed to continue through runs.</summary>
    internal void Abandon()
    {
        if (continuations.Count > 0)
        {
            continuations.Clear();
        }
    }

    internal void Begin(GraphInstance owner, Unit eventUnit, bool hasArgument, object? argument)
    {
        // A flow restarted by the instance that kept it still holds these; skipping equal stores
        // skips the garbage collector's write barriers on the hottest path.
        if (!ReferenceEquals(graph, owner))
        {
            graph = owner;
        }

        if (!ReferenceEquals(trigger, eventUnit))
        {
            trigger = eventUnit;
        }

        hasTriggerArgument = hasArgument;
        if (!ReferenceEquals(triggerArgument, argument))
        {
            triggerArgument = argument;
        }

        // Equal stores skipped as above: the observer is mostly null on both sides.
        var watching = owner.Runtime.FlowObserver;
        if (!ReferenceEquals(observer, watching))
        {
            observer = watching;
        }

        running = true;
    }

    /// <summary>Reports the flow's start at <paramref name="eventUnit"/> when it is observed.</summary>
    internal void ReportStart(EventUnit eventUnit) => observer?.FlowEntered(graph!, eventUnit.Start);

    /// <summary>Ends the flow and drops every reference, for the runtime's pool shared by all scenes.</summary>
    internal void End()
    {
        EndKeepingGraph();
        graph = null;
        trigger = null;
        observer = null;
        Current = null;
    }

    /// <summary>
    /// Ends the flow but keeps its graph instance, event unit and last port, all of which live as
    /// long as the instance that keeps the flow for its next start.
    /// </summary>
    internal void EndKeepingGraph()
    {
        running = false;
        triggerArgument = null;
        hasTriggerArgument = false;
        resumeThrough = null;
        if (continuations.Count > 0)
        {
            continuations.Clear();
        }
    }

    /// <summary>
    /// A step begins at <paramref name="input"/>: values computed before it are computed again. Compiled
    /// entries call it before a unit that reads interpreted sources.
    /// </summary>
    internal void Enter(ControlInput input)
    {
        // Equal stores skipped: the garbage collector's write barrier is the hottest cost here.
        if (!ReferenceEquals(Current, input))
        {
            Current = input;
        }

        graph!.Runtime.Steps++;
    }

    /// <summary>
    /// Runs from <paramref name="start"/> until the flow ends (false) or is suspended (true). Watched,
    /// every unit is entered through its action, each entry reported before the unit runs.
    /// </summary>
    internal bool Run(ControlOutput start)
    {
        var watching = observer;
        ControlOutput? output = start;
        while (true)
        {
            var input = output?.Target;
            if (input is null)
            {
                if (continuations.TryPop(out output))
                {
                    continue;
                }

                return false;
            }

            Enter(input);
            if (watching is null)
            {
                output = input.Entry is { } entry ? entry(this) : input.Action(this);
            }
            else
            {
                watching.FlowEntered(graph!, input);
                output = input.Action(this);
            }

            if (resumeThrough is not null)
            {
                return true;
            }
        }
    }

    /// <summary>Continues a suspended flow, watched by the runtime's observer of now; same result as <see cref="Run"/>.</summary>
    internal bool Resume()
    {
        var then = resumeThrough!;
        resumeThrough = null;
        observer = graph!.Runtime.FlowObserver;
        return Run(then);
    }
}
