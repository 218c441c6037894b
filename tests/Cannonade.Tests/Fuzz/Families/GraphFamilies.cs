/*
 * Provides five families that disturb the structure of rule graphs and, in one of them, the
 * components of scenes. Each method reads a document through the CaseBuilder, changes its JSON
 * tree in place, notes what it did and stores the tree again with Set. The unknown-type and
 * bad-connection families pick a file at random and call StartFor so that the case loads it. The
 * three loop families build on the level graph through GraphEdits and need no such call, since the
 * baseline command line already starts in the level scene.
 */
namespace Cannonade.Tests.Fuzz.Families;

using System.Text.Json.Nodes;

/// <summary>Mutations of the rule graphs' structure: unit types, connections, cycles and event recursion.</summary>
internal static class GraphFamilies
{
    /// <summary>
    /// Each graph here needs at least one unit and one connection, because the families index into
    /// both arrays at random and an empty one would throw.
    /// </summary>
    private static readonly string[] Graphs = [Baseline.LevelGraph, Baseline.BallGraph, Baseline.AdsGraph, Baseline.GameOverGraph];

    /// <summary>
    /// Near misses of real names by case, white space or suffix, plus qualified names. A lookup
    /// that trimmed, ignored case or resolved types by full name would wrongly accept some of them.
    /// </summary>
    private static readonly string[] UnknownUnitTypes = ["onStart", "OnStart ", " Wait", "", "Unit", "Flow", "System.Object", "Wait2", "GraphVariable", "Cannonade.Graphs.Actions.Wait", "\u0000", "CustomEvent\n"];

    /// <summary>
    /// Includes names of existing .NET types such as System.IO.File, which a lookup by reflection
    /// could find although they are no components.
    /// </summary>
    private static readonly string[] UnknownComponentTypes = ["renderer", "Renderer ", " Graph", "", "Object", "System.IO.File", "Cannonade.Engine.Physics.RigidBody", "CannonScript2", "transporter", "Transporer", "Component", "Behaviour", "SceneObject"];

    /// <summary>
    /// The case index is ignored here: each choice comes from the builder's random source, so
    /// repeating a case takes the same sequence of draws.
    /// </summary>
    public static IEnumerable<MutationFamily> All =>
    [
        new("unknown-types", (b, _) => UnknownType(b)),
        new("bad-connections", (b, _) => BadConnection(b)),
        new("control-cycles", (b, _) => ControlCycle(b)),
        new("value-cycles", (b, _) => ValueCycle(b)),
        new("event-recursion", (b, _) => EventRecursion(b)),
    ];

    /// <summary>
    /// Half the cases change a graph unit and half a scene component. In each half one case in four
    /// keeps the type and adds an unknown setting or field, so that happens in 1/8 of all cases per
    /// half and a wrong type in 3/8.
    /// </summary>
    private static void UnknownType(CaseBuilder builder)
    {
        if (builder.Random.Next(2) == 0)
        {
            var graph = builder.Pick(Graphs);
            builder.StartFor(graph);
            var node = builder.Json(graph);
            var units = node["units"]!.AsArray();
            var unit = units[builder.Random.Next(units.Count)]!;
            // Drawn even when the setting branch leaves it unused; moving the draw would shift the
            // later ones and change which case a seed gives.
            var type = builder.Pick(UnknownUnitTypes);
            if (builder.Random.Next(4) == 0)
            {
                unit["fuzzSetting"] = 1;
                builder.Note($"{graph}: unit '{unit["id"]}' gets an unknown setting");
            }
            else
            {
                unit["type"] = type;
                builder.Note($"{graph}: unit '{unit["id"]}' type '{type}'");
            }

            builder.Set(graph, node.ToJsonString(JsonTree.Written));
            return;
        }

        var scene = builder.Pick([Baseline.LevelScene, Baseline.GameOverScene]);
        builder.StartFor(scene);
        var root = builder.Json(scene);
        // Without "templates" the whole left chain is null and the right side lists the objects'
        // components alone. The left side skips entries that have no components array; the right
        // side relies on each object having one.
        var components = root["templates"]?.AsArray().Concat(root["objects"]!.AsArray()).Where(o => o!["components"] is JsonArray).SelectMany(o => o!["components"]!.AsArray()).ToList()
            ?? [.. root["objects"]!.AsArray().SelectMany(o => o!["components"]!.AsArray())];
        var component = builder.Pick(components)!;
        if (builder.Random.Next(4) == 0)
        {
            component["fields"] ??= new JsonObject();
            component["fields"]!["fuzzField"] = 1;
            builder.Note($"{scene}: a {component["type"]} gets an unknown field");
        }
        else
        {
            var type = builder.Pick(UnknownComponentTypes);
            // The note comes before the assignment because it quotes the type being replaced.
            builder.Note($"{scene}: a {component["type"]} becomes '{type}'");
            component["type"] = type;
        }

        builder.Set(scene, root.ToJsonString(JsonTree.Written));
    }

    private static void BadConnection(CaseBuilder builder)
    {
        var graph = builder.Pick(Graphs);
        builder.StartFor(graph);
        var node = builder.Json(graph);
        var connections = node["connections"]!.AsArray();
        var connection = connections[builder.Random.Next(connections.Count)]!;
        var from = connection["from"]!;
        var to = connection["to"]!;
        var variant = builder.Random.Next(11);
        // Each helper changes the tree and returns the words for the note, so evaluating the
        // switch is what performs the mutation. Variant 5 gives the target the source's port name,
        // 9 turns "trigger" into "TRIGGER", and the last one connects a unit to itself.
        var what = variant switch
        {
            0 => Set(from, "unit", "nowhere"),
            1 => Set(from, "port", "nothing"),
            2 => Set(to, "unit", "nowhere"),
            3 => Set(to, "port", "nothing"),
            4 => Swap(connection),
            5 => Set(to, "port", from["port"]!.GetValue<string>()),
            6 => Copy(connections, connection, "to", connections[builder.Random.Next(connections.Count)]!["to"]!),
            7 => Copy(connections, connection, "from", connections[builder.Random.Next(connections.Count)]!["from"]!),
            8 => Remove(connection, builder.Pick(["from", "to"])),
            9 => Set(from, "port", from["port"]!.GetValue<string>().ToUpperInvariant()),
            _ => Set(to, "unit", from["unit"]!.GetValue<string>()),
        };
        // For the copying variants this path names the connection that was copied, not the new one
        // at the end of the array.
        builder.Note($"{graph}: {connection.GetPath()} {what}");
        builder.Set(graph, node.ToJsonString(JsonTree.Written));
    }

    private static string Set(JsonNode end, string key, string value)
    {
        end[key] = value;
        // GetPropertyName reads the key the end has in its parent, giving text such as from.unit =
        // 'nowhere', so the end must still be attached to its connection.
        return $"{end.GetPropertyName()}.{key} = '{value}'";
    }

    private static string Swap(JsonNode connection)
    {
        // A JsonNode can have only one parent and assigning an attached one throws, so both ends
        // are cloned before they change places.
        var from = connection["from"]!.DeepClone();
        connection["from"] = connection["to"]!.DeepClone();
        connection["to"] = from;
        return "from and to swapped";
    }

    /// <summary>
    /// Leaves the original in place, so the graph gains a connection: one source with two targets,
    /// or one target with two sources.
    /// </summary>
    private static string Copy(JsonArray connections, JsonNode connection, string end, JsonNode other)
    {
        var copy = connection.DeepClone();
        copy[end] = other.DeepClone();
        connections.Add(copy);
        return $"copied with {end} = {other.ToJsonString()}";
    }

    private static string Remove(JsonNode connection, string end)
    {
        connection.AsObject().Remove(end);
        return $"without '{end}'";
    }

    /// <summary>
    /// Leads control from an added entry unit into a loop. The loops differ in length, in the kind
    /// of unit they pass through and in the port that closes them.
    /// </summary>
    private static void ControlCycle(CaseBuilder builder)
    {
        var node = builder.Json(Baseline.LevelGraph);
        var graph = new GraphEdits(node);
        var entry = builder.Pick(["OnStart", "OnUpdate"]);
        graph.Unit("fuzzEntry", entry);
        var text = GraphEdits.Defaults("text", "loop");
        var variant = builder.Random.Next(10);
        switch (variant)
        {
            case 0:
                graph.Unit("a", "SetText", text).Connect("fuzzEntry", "trigger", "a", "in").Connect("a", "out", "a", "in");
                break;
            case 1:
                graph.Unit("a", "SetText", text).Unit("b", "SetActive")
                    .Connect("fuzzEntry", "trigger", "a", "in").Connect("a", "out", "b", "in").Connect("b", "out", "a", "in");
                break;
            case 2:
                // A loop of three that leaves the analytics unit by "output", where the other two
                // units use "out".
                graph.Unit("a", "SetText", text).Unit("b", "SetSceneVariable", new JsonObject { ["variable"] = "v" })
                    .Unit("c", "AnalyticsCustomEvent", GraphEdits.Defaults("id", "loop"))
                    .Connect("fuzzEntry", "trigger", "a", "in").Connect("a", "out", "b", "in").Connect("b", "out", "c", "in").Connect("c", "output", "a", "in");
                break;
            case 3:
                graph.Unit("s", "Sequence").Connect("fuzzEntry", "trigger", "s", "in").Connect("s", "step0", "s", "in");
                break;
            case 4:
                // The first step ends at the text unit, so the loop closes only through the second
                // step.
                graph.Unit("s", "Sequence").Unit("a", "SetText", text)
                    .Connect("fuzzEntry", "trigger", "s", "in").Connect("s", "step0", "a", "in").Connect("s", "step1", "s", "in");
                break;
            case 5:
                // The condition defaults to true, so control leaves by the same port that leads
                // back in.
                graph.Unit("br", "Branch", GraphEdits.Defaults("condition", true)).Connect("fuzzEntry", "trigger", "br", "in").Connect("br", "true", "br", "in");
                break;
            case 6:
                // A loop through a wait is a legal once-a-frame loop: it must run.
                graph.Unit("a", "SetText", text).Unit("w", "Wait", GraphEdits.Defaults("seconds", 0))
                    .Connect("fuzzEntry", "trigger", "a", "in").Connect("a", "out", "w", "in").Connect("w", "out", "a", "in");
                break;
            case 7:
                // Joins two units the baseline level graph must already have under these ids, and
                // leaves the added entry unit unconnected. Renaming either unit there would turn
                // this into a connection to a missing unit.
                graph.Connect("showHint", "out", "sendLevelStart", "in");
                break;
            case 8:
                graph.Unit("s1", "Sequence").Unit("s2", "Sequence")
                    .Connect("fuzzEntry", "trigger", "s1", "in").Connect("s1", "step0", "s2", "in").Connect("s2", "step1", "s1", "in");
                break;
            default:
                // Here the loop goes through a component method on another object, so each pass
                // also calls outside the graph.
                graph.Unit("i", "Invoke", new JsonObject { ["target"] = "ads", ["component"] = "AdsForGraphs", ["method"] = "RequestInterstitial" })
                    .Connect("fuzzEntry", "trigger", "i", "in").Connect("i", "out", "i", "in");
                break;
        }

        // The variant number is the case label above, which leads from a reported failure to the
        // wiring that caused it.
        builder.Note($"level graph: control loop {variant} from {entry}");
        builder.Set(Baseline.LevelGraph, node.ToJsonString(JsonTree.Written));
    }

    /// <summary>
    /// Builds value loops, where a unit needs its own output to work out an input. The entry
    /// triggers the "show" unit, which reads the loop itself in variants 0, 1 and 5 and passes
    /// control on to the unit that reads it in 2, 3, 6 and 7.
    /// </summary>
    private static void ValueCycle(CaseBuilder builder)
    {
        var node = builder.Json(Baseline.LevelGraph);
        var graph = new GraphEdits(node);
        var entry = builder.Pick(["OnStart", "OnUpdate"]);
        graph.Unit("fuzzEntry", entry).Unit("show", "SetText").Connect("fuzzEntry", "trigger", "show", "in");
        var variant = builder.Random.Next(8);
        switch (variant)
        {
            case 0:
                // To find the result the unit needs a, and a is that same result.
                graph.Unit("add", "Add").Connect("add", "result", "add", "a").Connect("add", "result", "show", "text");
                break;
            case 1:
                graph.Unit("add", "Add").Unit("mul", "Multiply")
                    .Connect("add", "result", "mul", "a").Connect("mul", "result", "add", "b").Connect("mul", "result", "show", "text");
                break;
            case 2:
                // The loop lies two steps behind its reader: the branch asks Less, Less asks Add,
                // and Add asks itself.
                graph.Unit("add", "Add").Unit("less", "Less").Unit("br", "Branch")
                    .Connect("add", "result", "add", "a").Connect("add", "result", "less", "a").Connect("less", "result", "br", "condition")
                    .Connect("show", "out", "br", "in");
                break;
            case 3:
                // The dictionary is its own value under the key "k", so the analytics parameters
                // would have to contain themselves.
                graph.Unit("dict", "BuildDictionary", GraphEdits.Defaults("key0", "k")).Unit("send", "AnalyticsCustomEvent", GraphEdits.Defaults("id", "cycle"))
                    .Connect("dict", "dictionary", "dict", "value0").Connect("dict", "dictionary", "send", "parameters").Connect("show", "out", "send", "in");
                break;
            case 4:
                // Nothing reads the loop.
                graph.Unit("add", "Add").Connect("add", "result", "add", "a");
                break;
            case 5:
                graph.Unit("sub", "Subtract").Unit("div", "Divide")
                    .Connect("sub", "result", "div", "a").Connect("div", "result", "sub", "a").Connect("div", "result", "show", "text");
                break;
            case 6:
                // The loop enters through b here, and its reader is a wait that needs the number
                // as its duration.
                graph.Unit("add", "Add").Unit("w", "Wait").Connect("add", "result", "add", "b").Connect("add", "result", "w", "seconds").Connect("show", "out", "w", "in");
                break;
            default:
                graph.Unit("dict", "BuildDictionary", GraphEdits.Defaults("key0", "k")).Unit("set", "SetSceneVariable", new JsonObject { ["variable"] = "d" })
                    .Connect("dict", "dictionary", "dict", "value0").Connect("dict", "dictionary", "set", "value").Connect("show", "out", "set", "in");
                break;
        }

        builder.Note($"level graph: value loop {variant} read from {entry}");
        builder.Set(Baseline.LevelGraph, node.ToJsonString(JsonTree.Written));
    }

    /// <summary>
    /// Connects a CustomEvent listener to a unit that raises the same event, so the loop runs
    /// through event delivery and no chain of connections closes on itself. The added entry raises
    /// the event the first time.
    /// </summary>
    private static void EventRecursion(CaseBuilder builder)
    {
        var node = builder.Json(Baseline.LevelGraph);
        var graph = new GraphEdits(node);
        var entry = builder.Pick(["OnStart", "OnUpdate"]);
        graph.Unit("fuzzEntry", entry);
        // A listener holds its name as a setting directly on the unit, while Raise puts it under
        // "defaults" as the value of an input port.
        static JsonObject Listener(string name) => new() { ["name"] = name };
        static JsonObject Raise(string name, string? target = null)
        {
            var settings = GraphEdits.Defaults("name", name);
            if (target is not null)
            {
                // The target stands beside "defaults", not inside it, and the key is left out
                // entirely when no target is given.
                settings["target"] = target;
            }

            return settings;
        }

        var variant = builder.Random.Next(7);
        switch (variant)
        {
            case 0:
                graph.Unit("ev", "CustomEvent", Listener("Again")).Unit("raise", "RaiseCustomEvent", Raise("Again"))
                    .Connect("fuzzEntry", "trigger", "raise", "in").Connect("ev", "trigger", "raise", "in");
                break;
            case 1:
                // Two events raise each other: Ping's listener raises Pong and Pong's raises Ping,
                // so neither raises its own name.
                graph.Unit("ping", "CustomEvent", Listener("Ping")).Unit("pong", "CustomEvent", Listener("Pong"))
                    .Unit("raisePing", "RaiseCustomEvent", Raise("Ping")).Unit("raisePong", "RaiseCustomEvent", Raise("Pong"))
                    .Connect("fuzzEntry", "trigger", "raisePing", "in").Connect("ping", "trigger", "raisePong", "in").Connect("pong", "trigger", "raisePing", "in");
                break;
            case 2:
                // The names differ in case and outer spaces, so this recurs only if event names
                // are matched with both ignored.
                graph.Unit("ev", "CustomEvent", Listener("  again ")).Unit("raise", "RaiseCustomEvent", Raise("AGAIN"))
                    .Connect("fuzzEntry", "trigger", "raise", "in").Connect("ev", "trigger", "raise", "in");
                break;
            case 3:
                // Both units declare one argument, and the listener's argument feeds the raiser,
                // so a value travels round with the event.
                var listener = Listener("Carry");
                listener["arguments"] = 1;
                var raise = Raise("Carry");
                raise["arguments"] = 1;
                graph.Unit("ev", "CustomEvent", listener).Unit("raise", "RaiseCustomEvent", raise)
                    .Connect("fuzzEntry", "trigger", "raise", "in").Connect("ev", "trigger", "raise", "in").Connect("ev", "argument", "raise", "argument");
                break;
            case 4:
                // The recursion crosses two graphs: this one raises Bounce at "ads", whose added
                // listener raises it back at "rules".
                graph.Unit("ev", "CustomEvent", Listener("Bounce")).Unit("raise", "RaiseCustomEvent", Raise("Bounce", "ads"))
                    .Connect("fuzzEntry", "trigger", "raise", "in").Connect("ev", "trigger", "raise", "in");
                var ads = builder.Json(Baseline.AdsGraph);
                new GraphEdits(ads).Unit("bounce", "CustomEvent", Listener("Bounce")).Unit("back", "RaiseCustomEvent", Raise("Bounce", "rules"))
                    .Connect("bounce", "trigger", "back", "in");
                // The ads graph is stored here because the write after the switch covers only the
                // level graph.
                builder.Set(Baseline.AdsGraph, ads.ToJsonString(JsonTree.Written));
                break;
            case 5:
                // Raised again a frame later: legal, it must run.
                graph.Unit("ev", "CustomEvent", Listener("Tick")).Unit("w", "Wait", GraphEdits.Defaults("seconds", 0)).Unit("raise", "RaiseCustomEvent", Raise("Tick"))
                    .Connect("fuzzEntry", "trigger", "raise", "in").Connect("ev", "trigger", "w", "in").Connect("w", "out", "raise", "in");
                break;
            default:
                // Same wiring as variant 0, but with an event name that has a space inside it.
                graph.Unit("ev", "CustomEvent", Listener("Level Won")).Unit("raise", "RaiseCustomEvent", Raise("Level Won"))
                    .Connect("fuzzEntry", "trigger", "raise", "in").Connect("ev", "trigger", "raise", "in");
                break;
        }

        builder.Note($"level graph: event recursion {variant} from {entry}");
        builder.Set(Baseline.LevelGraph, node.ToJsonString(JsonTree.Written));
    }
}
