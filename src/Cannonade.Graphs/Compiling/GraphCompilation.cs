namespace Cannonade.Graphs.Compiling;

using Cannonade.Graphs.Events;
using Cannonade.Graphs.Ports;
using Cannonade.Graphs.Units;

/// <summary>
/// Compiles what a loaded graph can run without the interpreter. A value input fed by pure units
/// (<see cref="IPureValueUnit"/>) gets one typed read computing the whole source chain; a control
/// input of a unit with a compiled entry (<see cref="ICompiledEntryUnit"/>) gets one delegate that
/// runs it and the compiled units after it (<see cref="FlowDelegateCompiler"/>). An event unit whose
/// whole flow compiles, with nothing handed back to the interpreter, gets a run that needs no flow
/// at all (<see cref="WholeRunCompiler"/>). Holds what the delegates share: which outputs lead to
/// each control input, and which inputs still need an entry of their own.
/// </summary>
internal sealed class GraphCompilation
{
    private readonly Dictionary<ControlInput, List<ControlOutput>> predecessors = [];
    private readonly Queue<ControlInput> pendingEntries = new();
    private readonly HashSet<ControlInput> entries = [];

    private GraphCompilation(IReadOnlyList<Unit> units)
    {
        foreach (var unit in units)
        {
            foreach (var output in unit.ControlOutputs)
            {
                if (output.Target is { } target)
                {
                    if (!predecessors.TryGetValue(target, out var list))
                    {
                        predecessors[target] = list = [];
                    }

                    list.Add(output);
                }
            }
        }
    }

    /// <summary>Compiles the reads and entries of <paramref name="units"/>, connected and with their defaults set.</summary>
    public static void Compile(IReadOnlyList<Unit> units)
    {
        var compilation = new GraphCompilation(units);
        foreach (var unit in units)
        {
            // Inputs of pure units are read only where their unit could not be inlined; those stay interpreted.
            if (unit is IPureValueUnit)
            {
                continue;
            }

            foreach (var port in unit.ValueInputs)
            {
                if (port.Source?.Unit is IPureValueUnit)
                {
                    port.Reader = FlowDelegateCompiler.Reader(compilation, port);
                }
            }
        }

        foreach (var (input, from) in compilation.predecessors)
        {
            if (input.Unit is ICompiledEntryUnit && from.Exists(output => output.Unit is not ICompiledEntryUnit))
            {
                compilation.NeedEntry(input);
            }
        }

        while (compilation.pendingEntries.TryDequeue(out var input))
        {
            input.Entry = FlowDelegateCompiler.Entry(compilation, input);
        }

        foreach (var unit in units)
        {
            if (unit is EventUnit { Trigger.Target: { Unit: ICompiledEntryUnit } start } eventUnit)
            {
                eventUnit.WholeRun = WholeRunCompiler.Compile(compilation, eventUnit, start);
            }
        }
    }

    /// <summary>True when more than one output leads to <paramref name="target"/>.</summary>
    public bool IsShared(ControlInput target) => predecessors[target].Count != 1;

    /// <summary>Asks for an entry of <paramref name="input"/>'s own, compiled once.</summary>
    public void NeedEntry(ControlInput input)
    {
        if (entries.Add(input))
        {
            pendingEntries.Enqueue(input);
        }
    }
}
