/*
 * Turns a graph file's list of connections into links between the ports of units that have already
 * been created. ReadConnections takes the entries in file order, finds both ends through ReadEnd,
 * and links them by setting Target on a control output or Source on a value input. It also records
 * each linked port's entry index, which RefuseLiteralsOutOfRange uses to point at the entry in its
 * error, so that check must run after the links are made. The first entry that breaks a rule ends
 * the reading with an exception from json.Fail carrying the path of the offending place.
 */
namespace Cannonade.Graphs.Loading;

using System.Text.Json;
using Cannonade.Engine.Loading;
using Cannonade.Graphs.Ports;
using Cannonade.Graphs.Units;
using Cannonade.Graphs.Values;

/// <summary>The connections of a graph: each from an output to an input of matching kind and type.</summary>
internal sealed partial class GraphLoader
{
    private static readonly string[] ConnectionKeys = ["from", "to"];
    private static readonly string[] EndKeys = ["unit", "port"];

    /// <summary>
    /// The units list must be complete before this call, since an entry may name any unit in it.
    /// The two dictionaries are filled for the caller; a port is added only after it was found
    /// unconnected, so one list cannot add the same key twice.
    /// </summary>
    private static void ReadConnections(
        JsonElement list,
        string path,
        List<Unit> units,
        StrictJson json,
        Dictionary<ControlOutput, int> controlConnections,
        Dictionary<ValueInput, int> valueConnections)
    {
        json.ExpectArray(list, path);
        // Starts at -1 because the path below increments it first: the first entry is [0], and
        // index keeps naming the current entry when it is stored in the dictionaries.
        var index = -1;
        foreach (var entry in list.EnumerateArray())
        {
            var connectionPath = $"{path}[{++index}]";
            json.ExpectObject(entry, connectionPath, ConnectionKeys);
            var (fromUnit, fromKey, fromPath) = ReadEnd(json.Required(entry, connectionPath, "from"), connectionPath + ".from", units, json);
            var (toUnit, toKey, toPath) = ReadEnd(json.Required(entry, connectionPath, "to"), connectionPath + ".to", units, json);

            // A key alone does not tell the port's kind, so both kinds are searched, by exact,
            // case-sensitive match.
            var controlOutput = fromUnit.ControlOutputs.FirstOrDefault(port => port.Key == fromKey);
            var valueOutput = fromUnit.ValueOutputs.FirstOrDefault(port => port.Key == fromKey);
            if (controlOutput is null && valueOutput is null)
            {
                throw json.Fail(fromPath, DescribeWrongEnd(fromUnit, fromKey, wantOutput: true));
            }

            var controlInput = toUnit.ControlInputs.FirstOrDefault(port => port.Key == toKey);
            var valueInput = toUnit.ValueInputs.FirstOrDefault(port => port.Key == toKey);
            if (controlInput is null && valueInput is null)
            {
                throw json.Fail(toPath, DescribeWrongEnd(toUnit, toKey, wantOutput: false));
            }

            // The output's kind decides which input is needed. Should a unit have both kinds under
            // one key, the control output is taken.
            if (controlOutput is not null)
            {
                if (controlInput is null)
                {
                    throw json.Fail(toPath, $"control output '{fromKey}' of unit '{fromUnit.Id}' cannot lead to value input '{toKey}'; expected a control input");
                }

                // Only the output is limited to one link: several control outputs may lead to the
                // same control input.
                if (controlOutput.Target is not null)
                {
                    throw json.Fail(connectionPath, $"control output '{fromKey}' of unit '{fromUnit.Id}' is already connected to '{controlOutput.Target}'; a control output leads to one control input");
                }

                controlOutput.Target = controlInput;
                controlConnections.Add(controlOutput, index);
                continue;
            }

            if (valueInput is null)
            {
                throw json.Fail(toPath, $"value output '{fromKey}' of unit '{fromUnit.Id}' cannot lead to control input '{toKey}'; expected a value input");
            }

            // The limit is the reverse of control links: an input has one source, while a value
            // output may feed many inputs.
            if (valueInput.Source is not null)
            {
                throw json.Fail(connectionPath, $"value input '{toKey}' of unit '{toUnit.Id}' already reads from '{valueInput.Source}'; a value input has one source");
            }

            // valueOutput cannot be null here: the entry had at least one kind of output, and the
            // control case has already continued.
            if (!ValueConversion.CanConnect(valueOutput!.ValueType, valueInput.ValueType))
            {
                throw json.Fail(connectionPath, $"a {TypeNames.Of(valueOutput.ValueType)} output ('{fromUnit.Id}.{fromKey}') cannot be read as the {TypeNames.Of(valueInput.ValueType)} input '{toUnit.Id}.{toKey}'");
            }

            valueInput.Source = valueOutput;
            valueConnections.Add(valueInput, index);
        }
    }

    /// <summary>Refuses a number literal connected to an input whose range it is outside: it could never run.</summary>
    private static void RefuseLiteralsOutOfRange(Dictionary<ValueInput, int> valueConnections, string path, StrictJson json)
    {
        foreach (var (input, index) in valueConnections)
        {
            // Source is set for every input ReadConnections recorded. Only a literal wired
            // directly is checked, not one that passes through another unit. With a minimum of 0,
            // 0 passes and -1 is refused; the negated comparison would refuse NaN too, which a
            // plain "less than" would let through.
            if (input.Minimum is { } minimum && input.Source!.Unit is NumberLiteral { Constant: var number } literal && !(number >= minimum))
            {
                throw json.Fail($"{path}[{index}]", $"expected a number of at least {minimum} for input '{input}', found the Number '{literal.Id}' giving {number}");
            }
        }
    }

    /// <summary>
    /// Returns the port's path along with the unit and key, so the caller's errors about a missing
    /// or wrong kind of port point at that field.
    /// </summary>
    private static (Unit Unit, string Key, string PortPath) ReadEnd(JsonElement end, string path, List<Unit> units, StrictJson json)
    {
        json.ExpectObject(end, path, EndKeys);
        var id = json.String(json.Required(end, path, "unit"), path + ".unit");
        var unit = units.FirstOrDefault(candidate => candidate.Id == id)
            ?? throw json.Fail(path + ".unit", $"unknown unit '{id}'; expected one of: {string.Join(", ", units.Select(candidate => candidate.Id))}");
        var key = json.String(json.Required(end, path, "port"), path + ".port");
        return (unit, key, path + ".port");
    }

    private static string DescribeWrongEnd(Unit unit, string key, bool wantOutput)
    {
        var outputs = unit.ControlOutputs.Select(port => port.Key).Concat(unit.ValueOutputs.Select(port => port.Key)).ToList();
        var inputs = unit.ControlInputs.Select(port => port.Key).Concat(unit.ValueInputs.Select(port => port.Key)).ToList();
        var wanted = wantOutput ? outputs : inputs;
        var list = wanted.Count == 0 ? "none" : string.Join(", ", wanted);
        var kind = wantOutput ? "output" : "input";
        // The key is already known to be absent from the wanted side, so finding it on the other
        // side means the direction is wrong, not the spelling.
        var isOther = (wantOutput ? inputs : outputs).Contains(key);
        var problem = isOther
            ? $"port '{key}' of unit '{unit.Id}' ({unit.TypeName}) is an {(wantOutput ? "input" : "output")}; a connection goes from an output to an input"
            : $"unknown port '{key}' of unit '{unit.Id}' ({unit.TypeName})";
        return $"{problem}; expected an {kind}: {list}";
    }
}
