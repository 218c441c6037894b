namespace Cannonade.Graphs.Flows;

using Cannonade.Engine.Scenes;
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

    internal Flow()
    {
    }

    /// <summary>The graph instance the flow runs in.</summary>
    /// <exception cref="InvalidOperationException">The flow has ended.</exception>
    public GraphInstance Graph => graph ?? throw new InvalidOperationException("The flow has ended; units must not keep a flow.");

    /// <summary>The scene object whose graph component runs the flow.</summary>
    public SceneObject Self => Graph.Owner;

    /// <summary>The control input being entered, for error reports.</summary>
    internal ControlInput? Current { get; private set; }

    internal double ResumeAt { get; private set; }

    internal long SuspendedInFrame { get; private set; }

    /// <summary>
    /// Reads <paramref name="port"/> as <typeparamref name="T"/>: the connected source's value, else
    /// the port's default, else fails. No boxing when the source computes <typeparamref name="T"/>.
    /// </summary>
    /// <exception cref="MissingInputException">The port is unconnected and has no default.</exception>
    /// <exception cref="ValueConversionException">The value cannot be read as <typeparamref name="T"/>.</exception>
    public T GetValue<T>(ValueInput port)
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

        return port.DefaultValue is T value ? value : Values.ValueConversion.Read<T>(port.DefaultValue, port);
    }

    /// <summary>The argument the flow's event unit was started with; fails for other units and argument-less starts.</summary>
    internal object? TriggerArgument(Unit eventUnit)
    {
        if (!ReferenceEquals(trigger, eventUnit))
        {
            throw new InvalidOperationException($"the output of event unit '{eventUnit.Id}' is read in a flow that unit did not start");
        }

        return hasTriggerArgument ? triggerArgument : throw new InvalidOperationException($"event unit '{eventUnit.Id}' was raised without an argument");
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

    internal void Begin(GraphInstance owner, Unit eventUnit, bool hasArgument, object? argument)
    {
        graph = owner;
        trigger = eventUnit;
        hasTriggerArgument = hasArgument;
        triggerArgument = argument;
    }

    internal void End()
    {
        graph = null;
        trigger = null;
        triggerArgument = null;
        hasTriggerArgument = false;
        resumeThrough = null;
        Current = null;
        continuations.Clear();
    }

    /// <summary>Runs from <paramref name="start"/> until the flow ends (false) or is suspended (true).</summary>
    internal bool Run(ControlOutput start)
    {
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

            Current = input;
            output = input.Action(this);
            if (resumeThrough is not null)
            {
                return true;
            }
        }
    }

    /// <summary>Continues a suspended flow; same result as <see cref="Run"/>.</summary>
    internal bool Resume()
    {
        var then = resumeThrough!;
        resumeThrough = null;
        return Run(then);
    }
}
