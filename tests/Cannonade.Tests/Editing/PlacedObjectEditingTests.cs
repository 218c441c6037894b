/*
 * Drives a LevelEditor over a scene written to a temporary folder, then checks what its edits
 * leave in the text and where the loader puts the result. The constructor writes two prefabs and
 * the scene, Open builds an editor on them, and Press, Drag and Release stand for the pointer.
 * Edits stay in the document until Save, so a test saves before it calls ChangedLines or Loaded,
 * which read the disk. Expected positions, indexes and lines are worked out from the Scene, Crate
 * and Pair constants and must change with them.
 */
namespace Cannonade.Tests.Editing;

using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;
using Cannonade.Engine.Loading;
using Cannonade.Studio.Editing;
using static Cannonade.Tests.Editing.EditorFixture;

/// <summary>
/// Objects a prefab instance places, and templates the file puts somewhere, picked, moved, resized
/// and inspected like the file's own: an edit of a placed object is an override on its instance,
/// naming only what changed, so the saved file differs in the instance's line alone and the loader
/// places the object where the editor showed it; undo gives the file back byte for byte.
/// </summary>
public sealed class PlacedObjectEditingTests : IDisposable
{
    /// <summary>
    /// Each entry keeps to one line because ChangedLines compares by line. Tests also index into
    /// objects, where 1 is crateA and 3 is the pair. The pair's instance is last, so its expected
    /// line has no trailing comma, unlike those of crateA and crateB.
    /// </summary>
    private const string Scene = """
        {
          "format": 1,
          "templates": [
            {"id": "ball", "components": [{"type": "Renderer", "fields": {"shape": "Sphere", "size": [0.5, 0.5, 0.5]}}]},
            {"id": "cannon", "position": [-8, 1, 0], "components": [{"type": "Renderer", "fields": {"shape": "Box", "size": [1.6, 1.1, 1]}}]}
          ],
          "objects": [
            {"id": "ground", "position": [0, -1, 1], "components": [{"type": "Renderer", "fields": {"shape": "Box", "size": [40, 2, 2]}}]},
            {"prefab": "prefabs/crate.json", "id": "crateA"},
            {"prefab": "prefabs/crate.json", "id": "crateB", "overrides": {"crate": {"position": [4, 0.5, 1]}}},
            {"prefab": "prefabs/pair.json", "overrides": {"right": {"components": {"Renderer": {"color": "#ff0000"}}}}}
          ]
        }
        """;

    /// <summary>
    /// Overrides are keyed by the prefab's own id, crate, even where the instance renames the
    /// object to crateA or crateB. The box spans x -0.5 to 0.5 and y 0 to 1, which gives the resize
    /// test its corner.
    /// </summary>
    private const string Crate = """
        {"format": 1, "objects": [
          {"id": "crate", "position": [0, 0.5, 1], "components": [{"type": "Renderer", "fields": {"shape": "Box", "size": [1, 1, 1], "color": "#c8873a"}}, {"type": "BoxCollider", "fields": {"size": [1, 1, 1]}}]}
        ]}
        """;

    /// <summary>
    /// The left object has two Renderers, a wide box over x -4 to -2 and a small one over -3.1 to
    /// -2.9, so a type name alone does not tell which one an override means.
    /// </summary>
    private const string Pair = """
        {"format": 1, "objects": [
          {"id": "left", "position": [-3, 4, 1], "components": [{"type": "Renderer", "fields": {"shape": "Box", "size": [2, 0.5, 1]}}, {"type": "Renderer", "fields": {"shape": "Box", "size": [0.2, 0.2, 1], "layer": 2}}]},
          {"id": "right", "position": [3, 4, 1], "components": [{"type": "Renderer", "fields": {"shape": "Box", "size": [2, 0.5, 1]}}]}
        ]}
        """;

    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so a case can save over or
    /// delete these files without disturbing another.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("cannonade-placed-").FullName;

    public PlacedObjectEditingTests()
    {
        Directory.CreateDirectory(Path.Combine(folder, "prefabs"));
        File.WriteAllText(Path.Combine(folder, "prefabs", "crate.json"), Crate);
        File.WriteAllText(Path.Combine(folder, "prefabs", "pair.json"), Pair);
        File.WriteAllText(ScenePath, Scene);
    }

    private string ScenePath => Path.Combine(folder, "scene.json");

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private LevelEditor Open()
    {
        var editor = new LevelEditor(SceneDocument.Open(ScenePath), new Inspector(ComponentRegistry.WithEngineComponents()));
        // With no snapping reach a dragged object lands where the pointer says, which the exact
        // coordinates in the tests depend on.
        editor.Snapping.Reach = 0f;
        return editor;
    }

    /// <summary>
    /// Passes through the midpoint, so the editor sees two moves before the release; tests still
    /// expect one undo to take back the whole gesture. Pressing an object at its centre makes `to`
    /// its new centre.
    /// </summary>
    private static void Drag(LevelEditor editor, Vector2 from, Vector2 to)
    {
        editor.Press(from, shift: false, Reach, Lift);
        editor.Drag((from + to) / 2f);
        editor.Drag(to);
        editor.Release();
    }

    // Where the loader puts each object of the saved file, prefabs expanded and templates kept.
    private Dictionary<string, JsonElement> Loaded()
    {
        using var document = JsonDocument.Parse(File.ReadAllText(ScenePath));
        using var expansion = PrefabExpansion.Expand(document.RootElement, ScenePath, []);
        // The dictionary is filled before the two using variables are disposed, and Clone detaches
        // each element from their memory so it can outlive them. ToDictionary throws on a repeated
        // id, so objects and templates must not share one.
        return expansion.Root.GetProperty("objects").EnumerateArray().Concat(expansion.Root.GetProperty("templates").EnumerateArray())
            .ToDictionary(entry => entry.GetProperty("id").GetString()!, entry => entry.Clone());
    }

    /// <summary>
    /// Returns the new wording of the lines that differ, without indentation but with any trailing
    /// comma. Lines are paired by index, which only makes sense if none was added or removed, so
    /// the counts are compared first.
    /// </summary>
    private string[] ChangedLines(string[] before)
    {
        var after = File.ReadAllLines(ScenePath);
        Assert.Equal(before.Length, after.Length);
        return [.. Enumerable.Range(0, before.Length).Where(i => before[i] != after[i]).Select(i => after[i].Trim())];
    }

    [Theory]
    // A renamed one-object instance with no overrides yet: the move is its first.
    [InlineData(0f, 0.5f, "crateA", 2f, 2.5f, """{"prefab": "prefabs/crate.json", "id": "crateA", "overrides": {"crate": {"position": [2, 2.5, 1]}}},""")]
    // An instance that moved it already: the override's position is rewritten in place.
    [InlineData(4f, 0.5f, "crateB", 6f, 1.5f, """{"prefab": "prefabs/crate.json", "id": "crateB", "overrides": {"crate": {"position": [6, 1.5, 1]}}},""")]
    // One of several objects of an instance that overrides another: its override joins, the other stays.
    [InlineData(-3f, 4f, "left", -2f, 5f, """{"prefab": "prefabs/pair.json", "overrides": {"right": {"components": {"Renderer": {"color": "#ff0000"}}}, "left": {"position": [-2, 5, 1]}}}""")]
    public void A_placed_object_is_picked_and_a_move_saves_as_an_override_on_its_instance_line(float pressX, float pressY, string id, float x, float y, string line)
    {
        var before = File.ReadAllLines(ScenePath);
        // Kept as one string too, since ReadAllLines drops the line endings that the comparison
        // after undo has to cover.
        var original = File.ReadAllText(ScenePath);
        var editor = Open();

        Drag(editor, new Vector2(pressX, pressY), new Vector2(x, y));
        editor.Document.Save();

        Assert.Equal(id, editor.Single);
        Assert.Equal(new Vector3(x, y, 1f), editor.Find(id)!.Value.Position);
        Assert.Equal([line], ChangedLines(before));
        var loaded = Loaded()[id].GetProperty("position");
        Assert.Equal([x, y, 1f], loaded.EnumerateArray().Select(value => value.GetSingle()));

        // Undo changes the document in memory, so it takes another save before the file can be
        // compared. The pressed point was the object's centre and so serves as the position to
        // return to.
        editor.Undo();
        editor.Document.Save();
        Assert.Equal(original, File.ReadAllText(ScenePath));
        Assert.Equal(new Vector3(pressX, pressY, 1f), editor.Find(id)!.Value.Position);
    }

    [Fact]
    public void Moving_two_objects_of_one_instance_together_writes_both_overrides_in_one_edit()
    {
        var before = File.ReadAllLines(ScenePath);
        var editor = Open();
        editor.Press(new Vector2(-3f, 4f), shift: false, Reach, Lift);
        editor.Release();
        // Shift adds the right object to a selection that holds the left one. The drag then
        // presses a selected object without shift, which must keep both selected, so both rise
        // from y 4 to y 6.
        editor.Press(new Vector2(3f, 4f), shift: true, Reach, Lift);
        editor.Release();

        Drag(editor, new Vector2(3f, 4f), new Vector2(3f, 6f));
        editor.Document.Save();

        Assert.Equal(
            ["""{"prefab": "prefabs/pair.json", "overrides": {"right": {"components": {"Renderer": {"color": "#ff0000"}}, "position": [3, 6, 1]}, "left": {"position": [-3, 6, 1]}}}"""],
            ChangedLines(before));
        // A single undo has to take back both overrides, which shows they were written as one
        // step.
        editor.Undo();
        Assert.Equal(Scene, editor.Document.Text);
    }

    [Fact]
    public void The_inspector_shows_a_placed_object_as_placed_and_a_changed_field_is_the_only_override_written()
    {
        var before = File.ReadAllLines(ScenePath);
        var editor = Open();
        editor.Press(new Vector2(3f, 4f), shift: false, Reach, Lift);
        editor.Release();

        var rows = editor.Rows();
        // The instance's colour shows, over the prefab's own default.
        Assert.Contains(rows, row => row.Label == "Renderer.color" && row.Text == "#ff0000" && row.IsSet);
        // The row stands for one number, but an override holds the whole field: x 2 and z 1 are
        // filled in from the prefab to give [2, 0.75, 1], and the colour already overridden stays
        // beside it.
        editor.SetNumber(rows.Single(row => row.Label == "Renderer.size.y"), 0.75);
        editor.Document.Save();

        Assert.Equal(
            ["""{"prefab": "prefabs/pair.json", "overrides": {"right": {"components": {"Renderer": {"color": "#ff0000", "size": [2, 0.75, 1]}}}}}"""],
            ChangedLines(before));
        Assert.Equal(0.75f, Loaded()["right"].GetProperty("components")[0].GetProperty("fields").GetProperty("size")[1].GetSingle());
    }

    [Fact]
    public void A_field_of_the_second_of_two_components_of_one_type_is_overridden_by_its_numbered_name()
    {
        var editor = Open();
        editor.Press(new Vector2(-3.8f, 4f), shift: false, Reach, Lift);
        editor.Release();
        Assert.Equal("left", editor.Single);

        // Component counts from 0 and the override's name from 1, so index 1 is written as
        // Renderer#2. The label alone could match a row of either Renderer and make Single throw.
        var layer = editor.Rows().Single(row => row.Label == "Renderer.layer" && row.Component == 1);
        editor.SetNumber(layer, 5);

        var instance = JsonNode.Parse(editor.Document.Text)!["objects"]![3]!;
        Assert.Equal("""{"Renderer#2":{"layer":5}}""", instance["overrides"]!["left"]!["components"]!.ToJsonString());
        editor.Document.Save();
        Assert.Equal(5, Loaded()["left"].GetProperty("components")[1].GetProperty("fields").GetProperty("layer").GetInt32());
    }

    [Fact]
    public void A_resize_of_a_placed_object_overrides_its_renderer_and_collider_sizes()
    {
        var editor = Open();
        editor.Press(new Vector2(0f, 0.5f), shift: false, Reach, Lift);
        editor.Release();

        // The top right grip, dragged half a unit out each way; the bottom left corner holds.
        Drag(editor, new Vector2(0.5f, 1f), new Vector2(1f, 1.5f));

        var instance = JsonNode.Parse(editor.Document.Text)!["objects"]![1]!;
        // The corner at (-0.5, 0) holds and the dragged one ends at (1, 1.5), so the size becomes
        // 1.5 by 1.5 and the centre (0.25, 0.75). That is why position is overridden along with
        // the sizes. ToJsonString writes no spaces, unlike the file.
        Assert.Equal(
            """{"crate":{"position":[0.25,0.75,1],"components":{"Renderer":{"size":[1.5,1.5,1]},"BoxCollider":{"size":[1.5,1.5,1]}}}}""",
            instance["overrides"]!.ToJsonString());
    }

    [Fact]
    public void A_template_the_file_places_is_picked_and_moved_in_its_own_entry_and_one_without_a_place_is_not_offered()
    {
        var before = File.ReadAllLines(ScenePath);
        var editor = Open();

        Assert.DoesNotContain(editor.Objects, shown => shown.Id == "ball");
        Drag(editor, new Vector2(-8f, 1f), new Vector2(-7f, 1.5f));
        editor.Document.Save();

        Assert.Equal("cannon", editor.Single);
        // The cannon is written in the scene itself, so its own position changes and no override
        // appears.
        Assert.Equal(["""{"id": "cannon", "position": [-7, 1.5, 0], "components": [{"type": "Renderer", "fields": {"shape": "Box", "size": [1.6, 1.1, 1]}}]}"""], ChangedLines(before));
    }

    [Fact]
    public void Placed_ids_are_taken_a_copy_of_a_placed_object_is_the_files_own_and_delete_takes_only_a_line_that_places_one_object()
    {
        var editor = Open();
        // Has also answers for ids that a prefab brings in, while HasEntry wants an entry in the
        // file under that id. The instance line itself carries the id crateA, so it counts as one.
        Assert.True(editor.Document.Has("left"));
        Assert.False(editor.Document.HasEntry("left"));
        Assert.True(editor.Document.HasEntry("crateA"));

        editor.Press(new Vector2(0f, 0.5f), shift: false, Reach, Lift);
        editor.Release();
        editor.Copy();
        editor.Paste();
        var copy = Assert.Single(editor.Selected);
        // The copy takes the source's id with a number added and sits one unit right and up, from
        // (0, 0.5) to (1, 1.5). Having no prefab key, it must carry the prefab's colour in its own
        // fields.
        Assert.Equal("crateA1", copy);
        Assert.Equal(new Vector3(1f, 1.5f, 1f), editor.Document.PositionOf(copy));
        Assert.Equal("#c8873a", (string?)editor.Document.Entry(copy)["components"]![0]!["fields"]!["color"]);
        Assert.Null(editor.Document.Entry(copy)["prefab"]);

        // The pair's left object stays (the prefab places its right one too); the renamed crate's instance line goes.
        editor.Press(new Vector2(-3f, 4f), shift: false, Reach, Lift);
        editor.Release();
        // The copy covers x 0.5 to 1.5 and y 1 to 2, so this point falls on crateA and not on the
        // copy.
        editor.Press(new Vector2(0f, 0.5f), shift: true, Reach, Lift);
        editor.Release();
        editor.Delete();

        Assert.True(editor.Document.Has("left"));
        Assert.False(editor.Document.Has("crateA"));
        // The crateB line names the same prefab, so the id has to be part of the text looked for.
        Assert.DoesNotContain("crate.json\", \"id\": \"crateA\"", editor.Document.Text, StringComparison.Ordinal);
        Assert.Equal(["left"], editor.Selected);
    }

    [Fact]
    public void An_instance_whose_prefab_cannot_be_read_places_nothing_to_pick_and_the_rest_stays_editable()
    {
        File.Delete(Path.Combine(folder, "prefabs", "pair.json"));
        var editor = Open();

        // Objects come in file order, followed by the placed template; left and right are missing
        // along with their prefab.
        Assert.Equal(["ground", "crateA", "crateB", "cannon"], editor.Objects.Select(shown => shown.Id));
        Drag(editor, new Vector2(4f, 0.5f), new Vector2(5f, 0.5f));
        Assert.Equal(new Vector3(5f, 0.5f, 1f), editor.Document.PositionOf("crateB"));
    }
}
