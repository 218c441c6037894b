namespace Cannonade.Studio.GraphView;

using System.Globalization;
using Cannonade.Engine.Loop;
using Cannonade.Engine.Scenes;
using Cannonade.Graphs;
using Cannonade.Graphs.Ports;
using Cannonade.Graphs.Units;

/// <summary>
/// What the live graph view shows on top of the picture, per running graph: when a flow last
/// entered each unit (its glow fades over <see cref="GlowSeconds"/> of game time), the last value
/// read from each value input, and the last failure of each unit. Fed by the flows it watches;
/// read by <see cref="GraphPainter"/>. Set as the runtime's <see cref="GraphRuntime.FlowObserver"/>
/// while the view is open, it sees every flow step; failures it is told of at all times
/// (<see cref="GraphRuntime.FlowFailed"/>), and keeps until <see cref="ClearFailures"/> or a load
/// of another scene (<see cref="Loaded"/>): a failure is kept by its object's id and its unit, so
/// a Retry, whose graphs are the same compiled units on new objects, still shows it. Main thread.
/// </summary>
internal sealed class GraphActivity(GameClock clock) : IFlowObserver
{
    /// <summary>How long, in game seconds, a unit glows after a flow entered it.</summary>
    public const double GlowSeconds = 0.5;

    /// <summary>The most characters of a failure's cause shown under its unit.</summary>
    public const int LongestFailure = 70;

    private const int LongestValue = 28;

    private readonly Dictionary<GraphInstance, Dictionary<string, UnitActivity>> graphs = [];
    private readonly Dictionary<(string Owner, Unit Unit), string> failures = [];
    private string? failuresScene;

    /// <summary>A flow entered the unit <paramref name="unitId"/> of <paramref name="graph"/> (now, in game time).</summary>
    public void Entered(GraphInstance graph, string unitId) => Find(graph, unitId).EnteredAt = clock.Time;

    /// <summary>
    /// A flow read the value input <paramref name="portKey"/> of the unit <paramref name="unitId"/>
    /// and got <paramref name="value"/>. Its text is made when it is first shown, and again only
    /// once a different value is read, so a flow read each frame allocates no text.
    /// </summary>
    public void ValueRead(GraphInstance graph, string unitId, string portKey, object? value)
    {
        var values = Find(graph, unitId).Values;
        if (!values.TryGetValue(portKey, out var last))
        {
            values.Add(portKey, new ReadValue(value));
        }
        else if (!Equals(last.Value, value) || value is System.Collections.IDictionary)
        {
            // A dictionary may have changed inside while staying the same object.
            last.Value = value;
            last.Text = null;
        }
    }

    /// <summary>
    /// A flow failed in the unit <paramref name="unitId"/> (null when unknown: nothing is marked) with
    /// <paramref name="message"/>. The log line's lead naming the graph, object and unit is dropped:
    /// the red box over the message says all that, and the cause is what must fit. It is cut to
    /// <see cref="LongestFailure"/> characters here, once, not each time it is drawn.
    /// </summary>
    public void Failed(GraphInstance graph, string? unitId, string message)
    {
        if (unitId is not null && graph.Definition.FindUnit(unitId) is { } unit)
        {
            failures[(graph.Owner.Id, unit)] = GraphLayout.Shorten(Cause(message), LongestFailure);
        }
    }

    /// <summary>A failure's log line without its lead up to the unit's type: "at port 'a': the cause"; any other text as it is.</summary>
    public static string Cause(string message)
    {
        const string Lead = "' failed in unit '";
        var unit = message.StartsWith("Graph '", StringComparison.Ordinal) ? message.IndexOf(Lead, StringComparison.Ordinal) : -1;
        var typeEnd = unit < 0 ? -1 : message.IndexOf(") ", unit + Lead.Length, StringComparison.Ordinal);
        return typeEnd < 0 ? message : message[(typeEnd + 2)..];
    }

    void IFlowObserver.FlowEntered(GraphInstance graph, ControlInput input) => Entered(graph, input.Unit.Id);

    void IFlowObserver.ValueRead(GraphInstance graph, ValueInput input, object? value) => ValueRead(graph, input.Unit.Id, input.Key, value);

    void IFlowObserver.FlowFailed(GraphInstance graph, Unit? unit, string message) => Failed(graph, unit?.Id, message);

    /// <summary>
    /// <paramref name="scene"/> has loaded again: the glows and values of the last load's graphs go.
    /// Kept failures stay when it is the same scene file (a Retry, a reload), but only those of units
    /// the new load still runs: a graph file that changed is compiled again, into new units, and its
    /// old failures go with it. A load of another scene drops them all.
    /// </summary>
    public void Loaded(Scene scene)
    {
        graphs.Clear();
        var path = scene.Path is null ? null : Path.GetFullPath(scene.Path);
        if (!string.Equals(path, failuresScene, StringComparison.Ordinal))
        {
            failuresScene = path;
            failures.Clear();
            return;
        }

        if (failures.Count == 0)
        {
            return;
        }

        var running = new HashSet<Unit>();
        foreach (var sceneObject in scene.Objects)
        {
            foreach (var component in sceneObject.Components)
            {
                if (component is GraphComponent { Graph: { } graph })
                {
                    running.UnionWith(graph.Units);
                }
            }
        }

        foreach (var key in failures.Keys.Where(key => !running.Contains(key.Unit)).ToList())
        {
            failures.Remove(key);
        }
    }

    /// <summary>Clears the kept failure of every unit; glows and values stay.</summary>
    public void ClearFailures() => failures.Clear();

    /// <summary>Whether any unit has a kept failure.</summary>
    public bool HasFailures => failures.Count > 0;

    /// <summary>Drops what is known of <paramref name="graph"/> (it stopped), its failures too.</summary>
    public void Forget(GraphInstance graph)
    {
        graphs.Remove(graph);
        foreach (var unit in graph.Definition.Units)
        {
            failures.Remove((graph.Owner.Id, unit));
        }
    }

    /// <summary>How brightly <paramref name="unit"/> of <paramref name="graph"/> glows now: 1 just entered, fading to 0.</summary>
    public float Glow(GraphInstance graph, Unit unit)
    {
        if (Peek(graph, unit) is not { EnteredAt: { } entered })
        {
            return 0f;
        }

        return (float)Math.Clamp(1.0 - ((clock.Time - entered) / GlowSeconds), 0.0, 1.0);
    }

    /// <summary>The cause of the last failure of <paramref name="unit"/>, as shown, or null.</summary>
    public string? Failure(GraphInstance graph, Unit unit) => failures.GetValueOrDefault((graph.Owner.Id, unit));

    /// <summary>The last value read from the value input <paramref name="portKey"/> of <paramref name="unit"/>, or null.</summary>
    public string? LastValue(GraphInstance graph, Unit unit, string portKey) =>
        Peek(graph, unit) is { } activity && activity.Values.TryGetValue(portKey, out var last) ? last.Text ??= ValueText(last.Value) : null;

    /// <summary>A value as the view shows it: invariant numbers, quoted text, short.</summary>
    public static string ValueText(object? value) => GraphLayout.Shorten(value switch
    {
        null => "null",
        bool flag => flag ? "true" : "false",
        string words => $"\"{words}\"",
        IFormattable number => number.ToString("G6", CultureInfo.InvariantCulture),
        SceneObject sceneObject => sceneObject.Id,
        System.Collections.IDictionary dictionary => DictionaryText(dictionary),
        _ => value.ToString() ?? value.GetType().Name,
    }, LongestValue);

    // Analytics parameters and the like: the keys and values in order, as far as they fit.
    private static string DictionaryText(System.Collections.IDictionary dictionary)
    {
        var entries = new List<string>();
        foreach (System.Collections.DictionaryEntry entry in dictionary)
        {
            entries.Add($"{entry.Key}: {(entry.Value is System.Collections.IDictionary ? "{...}" : ValueText(entry.Value))}");
        }

        return "{" + string.Join(", ", entries) + "}";
    }

    private UnitActivity? Peek(GraphInstance graph, Unit unit) =>
        graphs.TryGetValue(graph, out var units) && units.TryGetValue(unit.Id, out var activity) ? activity : null;

    private UnitActivity Find(GraphInstance graph, string unitId)
    {
        if (!graphs.TryGetValue(graph, out var units))
        {
            units = new Dictionary<string, UnitActivity>(StringComparer.Ordinal);
            graphs.Add(graph, units);
        }

        if (!units.TryGetValue(unitId, out var activity))
        {
            activity = new UnitActivity();
            units.Add(unitId, activity);
        }

        return activity;
    }

    private sealed class UnitActivity
    {
        public double? EnteredAt { get; set; }

        public Dictionary<string, ReadValue> Values { get; } = new(StringComparer.Ordinal);
    }

    private sealed class ReadValue(object? value)
    {
        public object? Value { get; set; } = value;

        public string? Text { get; set; }
    }
}
