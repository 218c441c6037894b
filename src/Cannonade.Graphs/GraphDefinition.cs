namespace Cannonade.Graphs;

using Cannonade.Engine.Scenes;
using Cannonade.Graphs.Events;
using Cannonade.Graphs.Units;
using Cannonade.Graphs.Variables;

/// <summary>
/// A loaded, checked graph: its units with their ports connected, stored defaults applied and
/// settings resolved, its declared graph variables and the objects its settings name. Immutable once
/// loaded; each graph component runs it in a <see cref="GraphInstance"/> of its own.
/// </summary>
public sealed class GraphDefinition
{
    internal GraphDefinition(string name, IReadOnlyList<Unit> units, IReadOnlyList<GraphVariable> variables, SceneObject[] objects)
    {
        Name = name;
        Units = units;
        Variables = variables;
        Objects = objects;
        Compiled = this;
        StartUnits = units.OfType<OnStart>().ToArray();
        UpdateUnits = units.OfType<OnUpdate>().ToArray();
        CustomEvents = units.OfType<CustomEvent>().ToArray();
        ContactEnterUnits = units.OfType<OnContactEnter>().ToArray();
        TriggerEnterUnits = units.OfType<OnTriggerEnter>().ToArray();
        // Listener names are trimmed already; a raised name matches the group equal to it trimmed, ignoring case.
        ListenerGroups = CustomEvents
            .GroupBy(listener => listener.TrimmedName, StringComparer.OrdinalIgnoreCase)
            .Select(group => group.ToArray())
            .ToArray();
    }

    // The same compiled graph bound to another load's objects: everything but the objects is shared.
    private GraphDefinition(GraphDefinition compiled, SceneObject[] objects)
    {
        Name = compiled.Name;
        Units = compiled.Units;
        Variables = compiled.Variables;
        Objects = objects;
        Compiled = compiled;
        StartUnits = compiled.StartUnits;
        UpdateUnits = compiled.UpdateUnits;
        CustomEvents = compiled.CustomEvents;
        ContactEnterUnits = compiled.ContactEnterUnits;
        TriggerEnterUnits = compiled.TriggerEnterUnits;
        ListenerGroups = compiled.ListenerGroups;
    }

    /// <summary>Names the graph in logs: the graph file, or the scene file and JSON path of an inline graph.</summary>
    public string Name { get; }

    /// <summary>The units in file order.</summary>
    public IReadOnlyList<Unit> Units { get; }

    /// <summary>The declared graph variables in file order.</summary>
    public IReadOnlyList<GraphVariable> Variables { get; }

    /// <summary>
    /// The objects of its load that the units name in their settings, by <see cref="Objects.ObjectSlot"/>:
    /// the only part of a definition that belongs to one load.
    /// </summary>
    public IReadOnlyList<SceneObject> Objects { get; }

    /// <summary>The compiled graph this one is bound from: itself, unless it is a kept graph bound to a later load's objects.</summary>
    internal GraphDefinition Compiled { get; }

    internal EventUnit[] StartUnits { get; }

    internal EventUnit[] UpdateUnits { get; }

    internal CustomEvent[] CustomEvents { get; }

    internal EventUnit[] ContactEnterUnits { get; }

    internal EventUnit[] TriggerEnterUnits { get; }

    /// <summary>
    /// The custom-event listeners grouped by trimmed name, compared ordinally without regard to case:
    /// groups in order of their first listener, listeners in file order. Shared: never change them.
    /// </summary>
    internal CustomEvent[][] ListenerGroups { get; }

    /// <summary>This graph's units and compiled flows, bound to <paramref name="objects"/> of another load (in slot order).</summary>
    internal GraphDefinition BoundTo(SceneObject[] objects) => objects.Length == 0 ? this : new GraphDefinition(this, objects);

    /// <summary>The unit with <paramref name="id"/>, or null.</summary>
    public Unit? FindUnit(string id) => Units.FirstOrDefault(unit => unit.Id == id);
}
