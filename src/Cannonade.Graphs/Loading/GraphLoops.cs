namespace Cannonade.Graphs.Loading;

using Cannonade.Engine.Loading;
using Cannonade.Graphs.Actions;
using Cannonade.Graphs.Ports;
using Cannonade.Graphs.Units;

/// <summary>
/// Refuses the loops that would hang a frame: a control loop with no Wait on it runs forever
/// within one frame, and a value computed from itself recurses until the stack is gone.
/// </summary>
internal sealed class GraphLoops
{
    private readonly StrictJson json;
    private readonly string connectionsPath;
    private readonly IReadOnlyDictionary<ControlOutput, int> controlConnections;
    private readonly IReadOnlyDictionary<ValueInput, int> valueConnections;

    private GraphLoops(StrictJson json, string connectionsPath, IReadOnlyDictionary<ControlOutput, int> controlConnections, IReadOnlyDictionary<ValueInput, int> valueConnections)
    {
        this.json = json;
        this.connectionsPath = connectionsPath;
        this.controlConnections = controlConnections;
        this.valueConnections = valueConnections;
    }

    /// <summary>
    /// Fails the load at the connection that closes the first such loop found (units in file order),
    /// naming the units on it. The dictionaries give each connected port's index in "connections".
    /// </summary>
    public static void Refuse(
        IReadOnlyList<Unit> units,
        StrictJson json,
        string connectionsPath,
        IReadOnlyDictionary<ControlOutput, int> controlConnections,
        IReadOnlyDictionary<ValueInput, int> valueConnections)
    {
        var loops = new GraphLoops(json, connectionsPath, controlConnections, valueConnections);
        loops.RefuseControlLoops(units);
        loops.RefuseValueLoops(units);
    }

    /// <summary>The outputs a flow entering <paramref name="input"/> may leave through; every output when the unit declares no successions.</summary>
    private static IEnumerable<ControlOutput> Exits(ControlInput input)
    {
        var unit = input.Unit;
        return unit.Successions.Count == 0
            ? unit.ControlOutputs
            : unit.Successions.Where(succession => succession.Input == input).Select(succession => succession.Output);
    }

    private void RefuseControlLoops(IReadOnlyList<Unit> units)
    {
        // A Wait ends the frame for its flow, so a loop through one is a loop over frames: its exits are not followed.
        var search = new LoopSearch<ControlInput, ControlOutput>(
            input => input.Unit is Wait ? [] : Exits(input).Where(output => output.Target is not null),
            output => output.Target!);
        foreach (var unit in units)
        {
            foreach (var input in unit.ControlInputs)
            {
                if (search.FindFrom(input) is { } loop)
                {
                    throw json.Fail(
                        $"{connectionsPath}[{controlConnections[loop.Closing]}]",
                        $"expected a Wait in every control loop, found the loop {Describe(loop.Nodes.Select(node => node.Unit))} without one; it would run forever within one frame");
                }
            }
        }
    }

    private void RefuseValueLoops(IReadOnlyList<Unit> units)
    {
        // Any value output may be computed from any value input of its unit.
        var search = new LoopSearch<ValueOutput, ValueInput>(
            output => output.Unit.ValueInputs.Where(input => input.Source is not null),
            input => input.Source!);
        foreach (var unit in units)
        {
            foreach (var output in unit.ValueOutputs)
            {
                if (search.FindFrom(output) is { } loop)
                {
                    throw json.Fail(
                        $"{connectionsPath}[{valueConnections[loop.Closing]}]",
                        $"expected values that are not computed from themselves, found the value loop {Describe(loop.Nodes.Select(node => node.Unit))}; reading it would never end");
                }
            }
        }
    }

    private static string Describe(IEnumerable<Unit> loop)
    {
        var ids = loop.Select(unit => $"'{unit.Id}'").ToList();
        ids.Add(ids[0]);
        return string.Join(" -> ", ids);
    }
}
