namespace Cannonade.Graphs.Tests.Fixtures;

using System.Globalization;
using Cannonade.Graphs.Ports;
using Cannonade.Graphs.Units;

/// <summary>Writes each flow step as one line: "object enter unit.key", "object read unit.key = value", "object fail unit: message".</summary>
public sealed class RecordingFlowObserver : IFlowObserver
{
    public List<string> Steps { get; } = [];

    public IEnumerable<string> Failures => Steps.Where(step => step.Contains(" fail ", StringComparison.Ordinal));

    public void FlowEntered(GraphInstance graph, ControlInput input) => Steps.Add($"{graph.Owner.Id} enter {input}");

    public void ValueRead(GraphInstance graph, ValueInput input, object? value) =>
        Steps.Add(string.Create(CultureInfo.InvariantCulture, $"{graph.Owner.Id} read {input} = {value ?? "null"}"));

    public void FlowFailed(GraphInstance graph, Unit? unit, string message) => Steps.Add($"{graph.Owner.Id} fail {unit?.Id}: {message}");
}
