namespace Cannonade.Graphs.Loading;

using System.Reflection;
using System.Runtime.CompilerServices;
using Cannonade.Engine.Components;
using Cannonade.Engine.Scenes;
using Cannonade.Graphs.Actions;
using Cannonade.Graphs.Events;
using Microsoft.Extensions.Logging;

/// <summary>
/// Finds custom-event names that cannot meet once a scene's graphs have loaded: a name raised that
/// no graph of the scene listens for, and a listener whose name nothing raises. A misspelt name
/// would otherwise fail silently. Each such name gives one warning in the scene's log. Names are
/// matched as raises are (trimmed, ordinal, case ignored). Raisers are graph raise units with a
/// stored name (a name wired from another unit is only known at run time and is skipped), the
/// components declared with <see cref="DeclareComponentRaiser{T}"/>, and the names the host raises
/// itself (<see cref="DeclareHostRaised"/>). One per runtime; main thread only.
/// </summary>
public sealed class EventNameCheck
{
    private readonly List<(Type Type, Func<Component, string> Name, string? DefaultName)> componentRaisers = [];
    private readonly HashSet<string> hostRaised = new(StringComparer.OrdinalIgnoreCase);
    private readonly HashSet<string> hostListened = new(StringComparer.OrdinalIgnoreCase);
    private readonly List<Type> bridges = [];
    // Per component type, its public SceneObject properties and fields: looked up once, not at every load.
    private readonly Dictionary<Type, (PropertyInfo[] Properties, FieldInfo[] Fields)> objectMembers = [];

    // A scene parsed from text: a definition seen before means its scene was checked.
    private readonly ConditionalWeakTable<GraphDefinition, object> checkedGraphs = [];

    // A scene from a kept parse: its loads make the same objects with the same fields, so a check of one
    // holds for all while their graphs are the same compiled ones (a changed graph file compiles anew).
    private readonly ConditionalWeakTable<object, HashSet<GraphDefinition>> checkedParses = [];

    /// <summary>
    /// Counts every <typeparamref name="T"/> of a scene as raising the name <paramref name="name"/> gives
    /// (empty: none). With <paramref name="defaultName"/>, the name a <typeparamref name="T"/> raises
    /// unless told otherwise, a listener for it in a scene without any <typeparamref name="T"/> is told
    /// that the component is missing, not that a name is misspelt (a level without targets).
    /// </summary>
    public void DeclareComponentRaiser<T>(Func<T, string> name, string? defaultName = null)
        where T : Component
    {
        ArgumentNullException.ThrowIfNull(name);
        componentRaisers.Add((typeof(T), component => name((T)component), defaultName?.Trim()));
    }

    /// <summary>
    /// Marks objects carrying a <typeparamref name="T"/> as a bridge to code outside the scene: their
    /// graphs' raises and listeners count, but are not reported when unmatched, since the bridge
    /// relays whether or not this scene uses them.
    /// </summary>
    public void DeclareBridge<T>()
        where T : Component => bridges.Add(typeof(T));

    /// <summary>Counts <paramref name="name"/> as raised in every scene, by code outside the scene (the window's pause, the ad bridge).</summary>
    public void DeclareHostRaised(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        hostRaised.Add(name.Trim());
    }

    /// <summary>Counts <paramref name="name"/> as listened for in every scene, by code outside the graphs.</summary>
    public void DeclareHostListened(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        hostListened.Add(name.Trim());
    }

    /// <summary>
    /// Checks the scene <paramref name="graph"/> belongs to, unless a check already covered that
    /// graph: its objects, inactive ones too, and the templates its graphs instantiate.
    /// </summary>
    public void CheckOnce(Scene scene, GraphDefinition graph)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(graph);
        var checkedOfParse = scene.SourceParse is { } parse ? checkedParses.GetOrAdd(parse, _ => []) : null;
        if (checkedOfParse is not null ? checkedOfParse.Contains(graph.Compiled) : checkedGraphs.TryGetValue(graph, out _))
        {
            return;
        }

        var warnings = Check(scene.Objects, out var graphs);
        foreach (var warning in warnings)
        {
            scene.Log.LogWarning(warning);
        }

        foreach (var seen in graphs)
        {
            checkedGraphs.AddOrUpdate(seen, this);
            checkedOfParse?.Add(seen.Compiled);
        }

        checkedGraphs.AddOrUpdate(graph, this);
        checkedOfParse?.Add(graph.Compiled);
    }

    /// <summary>The warning lines for <paramref name="objects"/> and the templates their graphs instantiate, in a stable order.</summary>
    public IReadOnlyList<string> Check(IEnumerable<SceneObject> objects, out IReadOnlyCollection<GraphDefinition> graphs)
    {
        ArgumentNullException.ThrowIfNull(objects);
        var raised = new Dictionary<string, string?>(StringComparer.OrdinalIgnoreCase);
        var listened = new Dictionary<string, string?>(StringComparer.OrdinalIgnoreCase);
        var seenGraphs = new HashSet<GraphDefinition>();
        var seenObjects = new HashSet<SceneObject>();
        var raiserTypes = new HashSet<Type>();
        var toVisit = new Queue<SceneObject>(objects);
        while (toVisit.TryDequeue(out var sceneObject))
        {
            if (!seenObjects.Add(sceneObject))
            {
                continue;
            }

            var isBridge = IsBridge(sceneObject);
            foreach (var component in sceneObject.Components)
            {
                if (component is GraphComponent { Graph: { } graph } && seenGraphs.Add(graph))
                {
                    ReadGraph(graph, isBridge, raised, listened, toVisit);
                }

                // Templates a component copies from C# (the cannon's ball) carry graphs of this scene too.
                EnqueueTemplatesOf(component, toVisit);

                foreach (var (type, name, _) in componentRaisers)
                {
                    if (type.IsInstanceOfType(component))
                    {
                        Note(raised, name(component), $"{sceneObject.Id} ({type.Name})");
                        raiserTypes.Add(type);
                    }
                }
            }
        }

        graphs = seenGraphs;
        var warnings = new List<string>();
        foreach (var (name, where) in raised.OrderBy(entry => entry.Key, StringComparer.OrdinalIgnoreCase))
        {
            if (where is not null && !listened.ContainsKey(name) && !hostListened.Contains(name))
            {
                warnings.Add($"custom event '{name}' is raised by {where} but no graph of the scene listens for it; check the spelling of the listener's or the raise's name");
            }
        }

        foreach (var (name, where) in listened.OrderBy(entry => entry.Key, StringComparer.OrdinalIgnoreCase))
        {
            if (where is not null && !raised.ContainsKey(name) && !hostRaised.Contains(name))
            {
                var missing = componentRaisers.Find(raiser => !raiserTypes.Contains(raiser.Type) && string.Equals(raiser.DefaultName, name, StringComparison.OrdinalIgnoreCase)).Type;
                warnings.Add(missing is not null
                    ? $"custom event '{name}' is listened for by {where} but the scene has no {missing.Name}, which raises it; add an object with a {missing.Name} component"
                    : $"custom event '{name}' is listened for by {where} but nothing in the scene raises it; check the spelling of the listener's or the raise's name");
            }
        }

        return warnings;
    }

    private bool IsBridge(SceneObject sceneObject)
    {
        foreach (var component in sceneObject.Components)
        {
            foreach (var bridge in bridges)
            {
                if (bridge.IsInstanceOfType(component))
                {
                    return true;
                }
            }
        }

        return false;
    }

    private void EnqueueTemplatesOf(Component component, Queue<SceneObject> toVisit)
    {
        var type = component.GetType();
        if (!objectMembers.TryGetValue(type, out var members))
        {
            members = (
                type.GetProperties().Where(property => property.PropertyType == typeof(SceneObject) && property.GetIndexParameters().Length == 0).ToArray(),
                type.GetFields().Where(field => field.FieldType == typeof(SceneObject)).ToArray());
            objectMembers.Add(type, members);
        }

        foreach (var property in members.Properties)
        {
            if (property.GetValue(component) is SceneObject { IsTemplate: true } template)
            {
                toVisit.Enqueue(template);
            }
        }

        foreach (var field in members.Fields)
        {
            if (field.GetValue(component) is SceneObject { IsTemplate: true } template)
            {
                toVisit.Enqueue(template);
            }
        }
    }

    private static void ReadGraph(GraphDefinition graph, bool isBridge, Dictionary<string, string?> raised, Dictionary<string, string?> listened, Queue<SceneObject> toVisit)
    {
        foreach (var unit in graph.Units)
        {
            // Null: counted, never reported (a bridge's relays).
            var where = isBridge ? null : $"graph {graph.Name}, unit {unit.Id}";
            switch (unit)
            {
                case CustomEvent listener:
                    Note(listened, listener.TrimmedName, where);
                    break;
                case CustomEventRaise { name: { Source: null, HasDefault: true, DefaultValue: string name } }:
                    Note(raised, name, where);
                    break;
                case Instantiate { Template: { } template }:
                    toVisit.Enqueue(template.In(graph));
                    break;
            }
        }
    }

    private static void Note(Dictionary<string, string?> names, string name, string? where)
    {
        var trimmed = name.Trim();
        if (trimmed.Length == 0)
        {
            return;
        }

        // A place to report wins over a bridge's silent entry.
        if (!names.TryGetValue(trimmed, out var known) || (known is null && where is not null))
        {
            names[trimmed] = where;
        }
    }
}
