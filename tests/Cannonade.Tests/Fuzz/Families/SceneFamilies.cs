/*
 * Damages the structure of the level scene, and of some graphs, while keeping the JSON well
 * formed. Template works through a fixed list of variants by index, and DuplicateId draws its
 * variant and its victims from the builder's random source. Both parse a baseline file into a node
 * tree, change the tree in place, note what they did and set the serialised text back on the
 * builder. A node can have only one parent, so nodes are cloned before they are added a second
 * time and removed before they are moved.
 */
namespace Cannonade.Tests.Fuzz.Families;

using System.Text.Json.Nodes;

/// <summary>Mutations of the level scene's structure: template references and repeated ids.</summary>
internal static class SceneFamilies
{
    /// <summary>
    /// Each string is both the case's note and the key of the switch in Template, so the spelling
    /// must match a case label exactly. Strings of the form "FIELD = ID" have no label and are
    /// split in the default branch. A new name with neither a label nor " = " would fail there on
    /// parts[1].
    /// </summary>
    private static readonly string[] TemplateVariants =
    [
        "no BallPrefb", "BallPrefb = ground", "BallPrefb = trajectoryPoint", "BallPrefb = cannon", "BallPrefb = ads", "BallPrefb = null",
        "no TrajectoryPointPrefeb", "TrajectoryPointPrefeb = ball", "TrajectoryPointPrefeb = cannon", "TrajectoryPointPrefeb = null",
        "ball makes balls", "point makes points", "no ball template", "ball has transporer", "cannon is a template",
        "SetActive targets the ball template", "ball without rigid body", "point without renderer",
    ];

    /// <summary>
    /// The templates family passes its index and variant count on. The duplicate-ids family ignores
    /// the index, so its variety comes only from the random draws.
    /// </summary>
    public static IEnumerable<MutationFamily> All =>
    [
        new("templates", Template, TemplateVariants.Length),
        new("duplicate-ids", (b, _) => DuplicateId(b)),
    ];

    private static void Template(CaseBuilder builder, int index)
    {
        var variant = TemplateVariants[index % TemplateVariants.Length];
        builder.Note(variant);
        var scene = builder.Json(Baseline.LevelScene);
        var templates = scene["templates"]!.AsArray();
        var objects = scene["objects"]!.AsArray();
        // Throws when the id is absent, so a baseline that no longer has the expected object stops
        // the case instead of leaving it unchanged.
        JsonNode Named(JsonArray list, string id) => list.First(o => o!["id"]!.GetValue<string>() == id)!;
        JsonArray Components(JsonNode owner) => owner["components"]!.AsArray();
        // This is the live "fields" object inside the scene tree, so removing or setting a key
        // here changes the scene that is written at the end.
        var cannon = Components(Named(objects, "cannon")).First(c => c!["type"]!.GetValue<string>() == "CannonScript")!["fields"]!.AsObject();
        var ball = Named(templates, "ball");
        var point = Named(templates, "trajectoryPoint");
        // Builds a new component on each call, as a node that already has a parent cannot be added
        // to another list.
        JsonObject CannonScript(string pointTemplate, string ballTemplate) => new()
        {
            ["type"] = "CannonScript",
            ["fields"] = new JsonObject { ["TrajectoryPointPrefeb"] = pointTemplate, ["BallPrefb"] = ballTemplate },
        };

        switch (variant)
        {
            case "no BallPrefb":
                cannon.Remove("BallPrefb");
                break;
            case "no TrajectoryPointPrefeb":
                cannon.Remove("TrajectoryPointPrefeb");
                break;
            case "ball makes balls":
                // The ball's own script names "ball" as its ball template, so the template refers
                // to itself.
                Components(ball).Add(CannonScript("trajectoryPoint", "ball"));
                break;
            case "point makes points":
                Components(point).Add(CannonScript("trajectoryPoint", "ball"));
                break;
            case "no ball template":
                templates.Remove(ball);
                break;
            case "ball has transporer":
                Components(ball).Add(new JsonObject { ["type"] = "transporer" });
                break;
            case "cannon is a template":
                var cannonObject = Named(objects, "cannon");
                // The removal must come first: adding a node that still has a parent throws.
                objects.Remove(cannonObject);
                templates.Add(cannonObject);
                break;
            case "SetActive targets the ball template":
                var graph = builder.Json(Baseline.LevelGraph);
                // Adds a start event wired to a SetActive unit with "active" false, aimed at the
                // template's id rather than at an object in the scene. This variant changes the
                // level graph, and the scene is written back below without a structural change.
                new GraphEdits(graph).Unit("fuzzEntry", "OnStart").Unit("hide", "SetActive", new JsonObject { ["target"] = "ball", ["defaults"] = new JsonObject { ["active"] = false } })
                    .Connect("fuzzEntry", "trigger", "hide", "in");
                builder.Set(Baseline.LevelGraph, graph.ToJsonString(JsonTree.Written));
                break;
            case "ball without rigid body":
                Components(ball).Remove(Components(ball).First(c => c!["type"]!.GetValue<string>() == "RigidBody"));
                break;
            case "point without renderer":
                // Empties the component list, so the point is left with no components at all.
                Components(point).Clear();
                break;
            default:
                // "FIELD = ID": point the field at another object, template or nothing.
                var parts = variant.Split(" = ");
                // "BallPrefb = null" splits into "BallPrefb" and "null" and stores a JSON null, so
                // the key stays. That differs from "no BallPrefb", which removes the key.
                cannon[parts[0]] = parts[1] == "null" ? null : parts[1];
                break;
        }

        builder.Set(Baseline.LevelScene, scene.ToJsonString(JsonTree.Written));
    }

    /// <summary>
    /// Draws 0 to 7: 6 and 7 repeat part of a graph and return early, while 0 to 5 change the level
    /// scene and share the write at the end. About a quarter of the cases therefore touch a graph.
    /// </summary>
    private static void DuplicateId(CaseBuilder builder)
    {
        var variant = builder.Random.Next(8);
        if (variant >= 6)
        {
            var file = builder.Pick([Baseline.LevelGraph, Baseline.BallGraph, Baseline.AdsGraph]);
            var graph = builder.Json(file);
            var units = graph["units"]!.AsArray();
            // Drawn for variant 7 as well, which does not use the unit. Moving the draw would
            // shift the random numbers that follow and so change the cases a given seed produces.
            var unit = units[builder.Random.Next(units.Count)]!;
            if (variant == 6)
            {
                units.Add(unit.DeepClone());
                builder.Note($"{file}: unit '{unit["id"]}' twice");
            }
            else
            {
                var connections = graph["connections"]!.AsArray();
                connections.Add(connections[builder.Random.Next(connections.Count)]!.DeepClone());
                builder.Note($"{file}: a connection twice");
            }

            builder.Set(file, graph.ToJsonString(JsonTree.Written));
            return;
        }

        var scene = builder.Json(Baseline.LevelScene);
        var templates = scene["templates"]!.AsArray();
        var objects = scene["objects"]!.AsArray();
        var picked = objects[builder.Random.Next(objects.Count)]!;
        switch (variant)
        {
            case 0:
                objects.Add(picked.DeepClone());
                builder.Note($"object '{picked["id"]}' twice");
                break;
            case 1:
                var template = templates[builder.Random.Next(templates.Count)]!.DeepClone();
                // The clone takes the picked object's id, so the clash is between a template and
                // an object, not between two templates.
                template["id"] = picked["id"]!.GetValue<string>();
                templates.Add(template);
                builder.Note($"a template with the id of object '{picked["id"]}'");
                break;
            case 2:
                var components = picked["components"]!.AsArray();
                components.Add(components[builder.Random.Next(components.Count)]!.DeepClone());
                builder.Note($"object '{picked["id"]}' has a component twice");
                break;
            case 3:
                var ads = objects.First(o => o!["id"]!.GetValue<string>() == "ads")!.DeepClone();
                ads["persistent"] = false;
                // The clone gets an id of its own, so this case is about two bridge objects living
                // side by side rather than about a repeated id.
                ads["id"] = "ads2";
                objects.Add(ads);
                builder.Note("a second ad bridge object");
                break;
            case 4:
                picked["id"] = "ball#1";
                builder.Note($"object '{picked["id"]}' named like a copy");
                break;
            default:
                // Reached only for 5. The clone has to be taken while the id is in upper case:
                // "cannon" becomes "CANNON", the copy keeps that, and the picked object then goes
                // back to "cannon".
                picked["id"] = picked["id"]!.GetValue<string>().ToUpperInvariant();
                objects.Add(picked.DeepClone());
                picked["id"] = picked["id"]!.GetValue<string>().ToLowerInvariant();
                builder.Note("object ids that differ in case");
                break;
        }

        builder.Set(Baseline.LevelScene, scene.ToJsonString(JsonTree.Written));
    }
}
