/*
 * Checks how component fields are read and written through a LevelEditor working on JSON text held
 * in memory. Selecting opens a text and clicks an object, Row picks an inspector row by its label,
 * an editor call changes it, and ChangedLine finds the one line that differs from the starting
 * text. Tests that check a row after an edit read it again through Row instead of trusting the one
 * they passed in. The last test skips the pointer and hands an entry straight to Inspector. Each
 * test builds its own editor, so no undo history passes from one to another.
 */
namespace Cannonade.Tests.Editing;

using Cannonade.Engine.Loading;
using Cannonade.Game;
using Cannonade.Studio.Editing;
using static Cannonade.Tests.Editing.EditorFixture;

/// <summary>
/// The inspector shows every field the registry has for the object's components, those the file
/// leaves out with the game's default; texts are typed, colours typed as hex or channels, references
/// completed from the scene's ids, choices stepped; each change is one edit that writes only the
/// field changed (a one-line diff), and undo gives the text back.
/// </summary>
public sealed class InspectorFieldsTests
{
    /// <summary>
    /// Each object and template sits on one line, which is what lets ChangedLine pin an edit to a
    /// single entry. The ids matter to the reference test: only "cannon" starts with "ca" and only
    /// "point" with "po", so a new id with either start could change which one is picked. "point"
    /// has a Renderer without a "fields" object, the case the last test needs.
    /// </summary>
    private const string Scene = """
        {
          "format": 1,
          "templates": [
            {"id": "ball", "components": [{"type": "Renderer", "fields": {"shape": "Sphere", "size": [0.5, 0.5, 0.5]}}]},
            {"id": "point", "components": [{"type": "Renderer"}]}
          ],
          "objects": [
            {"id": "ground", "position": [0, -1, 1], "components": [{"type": "Renderer", "fields": {"shape": "Box", "size": [40, 2, 2]}}]},
            {"id": "sign", "position": [0, 3, 0], "components": [{"type": "Renderer", "fields": {"size": [2, 1, 1], "color": "#336699"}}, {"type": "TextLabel", "fields": {"text": "Hello"}}, {"type": "AimGuard", "fields": {"level": "ground"}}]},
            {"id": "cannon", "position": [-8, 1, 0], "components": [{"type": "Renderer", "fields": {"shape": "Cannon", "size": [1.6, 1.1, 1]}}, {"type": "CannonScript", "fields": {"TrajectoryPointPrefeb": "point", "BallPrefb": "ball"}}]}
          ]
        }
        """;

    /// <summary>
    /// Selects as a user would, by a press and a release with no drag between, so nothing is
    /// recorded to undo. The position must lie on the object; the check on Single stops the test
    /// here if a changed scene puts something else there.
    /// </summary>
    private static LevelEditor Selecting(string text, float x, float y, string id, bool gameComponents = false)
    {
        // The sign and the cannon carry TextLabel, AimGuard and CannonScript, so tests that read
        // rows of those pass true; the engine's own components are enough for the fixture's
        // weight.
        var registry = gameComponents ? GameComponents.Register(ComponentRegistry.WithEngineComponents()) : ComponentRegistry.WithEngineComponents();
        var editor = new LevelEditor(SceneDocument.FromText("scene.json", text), new Inspector(registry));
        editor.Press(new(x, y), shift: false, Reach, Lift);
        editor.Release();
        Assert.Equal(id, editor.Single);
        return editor;
    }

    /// <summary>
    /// Asks the editor for its rows anew on each call, so it shows the document as it stands after
    /// an edit or an undo. A label that is missing or appears twice fails the test.
    /// </summary>
    private static InspectorRow Row(LevelEditor editor, string label) => Assert.Single(editor.Rows(), row => row.Label == label);

    // The one line of the text that changed, and what it says now.
    private static string ChangedLine(string before, string after)
    {
        // Lines are compared by index, so the counts must match first: an edit that split or
        // joined lines would shift all that follow. The result is trimmed, so expected texts leave
        // out the indent, but a comma after the entry stays.
        var (was, now) = (before.Split('\n'), after.Split('\n'));
        Assert.Equal(was.Length, now.Length);
        return Assert.Single(Enumerable.Range(0, was.Length).Where(i => was[i] != now[i]).Select(i => now[i].Trim()));
    }

    [Fact]
    public void Every_registered_field_shows_the_unset_ones_with_the_games_default()
    {
        // The weight's Mover gives seconds, smooth and travel but neither pause nor phase, so one
        // component shows both set and unset rows.
        var editor = Selecting(EditorFixture.Text, -5f, 3f, "weight");
        var rows = editor.Rows().ToDictionary(row => row.Label);

        // Set in the file.
        Assert.Equal((2.0, true), (rows["Mover.seconds"].Number, rows["Mover.seconds"].IsSet));
        Assert.Equal(("Sphere", true), (rows["Renderer.shape"].Text, rows["Renderer.shape"].IsSet));
        // Left out: the default a fresh component has, marked as not set.
        Assert.Equal((0.0, false), (rows["Mover.pause"].Number, rows["Mover.pause"].IsSet));
        Assert.Equal((0.0, false), (rows["Mover.phase"].Number, rows["Mover.phase"].IsSet));
        // White in full opacity is shown with six digits; the alpha pair appears only when a
        // colour is not opaque.
        Assert.Equal((InspectorValue.Colour, "#ffffff", false), (rows["Renderer.color"].Kind, rows["Renderer.color"].Text, rows["Renderer.color"].IsSet));
        Assert.Equal((InspectorValue.Number, 0.0, false), (rows["Renderer.layer"].Kind, rows["Renderer.layer"].Number, rows["Renderer.layer"].IsSet));
        Assert.Equal((InspectorValue.Flag, true, false), (rows["Renderer.enabled"].Kind, rows["Renderer.enabled"].Flag, rows["Renderer.enabled"].IsSet));
        Assert.Equal((InspectorValue.Choice, true), (rows["Renderer.shape"].Kind, rows["Renderer.shape"].Choices.Contains("Box")));
        Assert.Equal((0.0, 1.0), (rows["Mover.phase"].Minimum, rows["Mover.phase"].Maximum));
    }

    [Theory]
    // An unset number: the field joins the component's fields, nothing else moves.
    [InlineData("Mover.pause", 1.5, "\"smooth\": true, \"travel\": [2, 0, 0], \"pause\": 1.5}}]}")]
    // An unset whole number on a component with fields, clamped to its range.
    [InlineData("Renderer.layer", 2000, "\"size\": [1, 1, 1], \"layer\": 1000}}, {\"type\": \"SphereCollider\"")]
    public void Setting_a_field_the_file_leaves_out_writes_that_field_alone(string label, double value, string written)
    {
        var editor = Selecting(EditorFixture.Text, -5f, 3f, "weight");

        // The range applies to unset fields too: 2000 for the layer is written as 1000. The new
        // field goes after the ones already there, so the expected text runs on from the last
        // existing field to the closing braces.
        editor.SetNumber(Row(editor, label), value);

        Assert.Contains(written, ChangedLine(EditorFixture.Text, editor.Document.Text), StringComparison.Ordinal);
        Assert.True(Row(editor, label).IsSet);
        // A single undo must bring back the exact text, which shows that adding the field was one
        // edit and left no stray comma or space behind.
        editor.Undo();
        Assert.Equal(EditorFixture.Text, editor.Document.Text);
    }

    [Fact]
    public void One_element_of_a_vector_the_file_leaves_out_writes_the_whole_vector_with_the_others_as_shown()
    {
        const string text = """
            {
              "objects": [
                {"id": "bar", "position": [0, 1, 1], "components": [{"type": "Renderer"}, {"type": "Mover", "fields": {"seconds": 3}}]}
              ]
            }
            """;
        var editor = Selecting(text, 0f, 1f, "bar");

        // JSON has no way to give y alone, so the whole array is written: the unset travel shows
        // (2, 0, 0), and setting y to 4 gives [2, 4, 0]. In the same way size goes from (1, 1, 1)
        // to [3, 1, 1], and its Renderer gains a "fields" object as well.
        editor.SetNumber(Row(editor, "Mover.travel.y"), 4);
        editor.SetNumber(Row(editor, "Renderer.size.x"), 3);

        Assert.Equal("""{"id": "bar", "position": [0, 1, 1], "components": [{"type": "Renderer", "fields": {"size": [3, 1, 1]}}, {"type": "Mover", "fields": {"seconds": 3, "travel": [2, 4, 0]}}]}""", ChangedLine(text, editor.Document.Text));
        // The two settings touched different components on the same line but are separate edits,
        // so it takes two undos.
        editor.Undo();
        editor.Undo();
        Assert.Equal(text, editor.Document.Text);
    }

    [Theory]
    [InlineData("Renderer.color", "#ff8000", "#ff8000")]
    [InlineData("Renderer.color", "255, 128, 0", "#ff8000")]
    [InlineData("Renderer.color", " 255 128 0 128 ", "#ff800080")]
    [InlineData("Renderer.color", "#FF8000CC", "#ff8000cc")]
    [InlineData("TextLabel.text", "Knock them down", "Knock them down")]
    [InlineData("TextLabel.text", "", "")]
    [InlineData("TextLabel.color", "10,20,30,255", "#0a141e")]
    public void Colours_and_texts_are_typed_and_written_in_the_files_own_form(string label, string typed, string written)
    {
        var editor = Selecting(Scene, 0f, 3f, "sign", gameComponents: true);

        // Channels turn into hex pairs: 255, 128, 0 gives ff, 80, 00. A fourth channel of 128 adds
        // 80 as alpha, while 255 adds nothing, so 10,20,30,255 ends as #0a141e. Capitals are
        // written small.
        Assert.True(editor.SetTyped(Row(editor, label), typed));

        Assert.Equal(written, Row(editor, label).Text);
        // The part after the dot is the field's key in the JSON.
        var field = label.Split('.')[1];
        Assert.Contains($"\"{field}\": \"{written}\"", ChangedLine(Scene, editor.Document.Text), StringComparison.Ordinal);
        editor.Undo();
        Assert.Equal(Scene, editor.Document.Text);
    }

    [Theory]
    [InlineData("Renderer.color", "#12345")]
    [InlineData("Renderer.color", "#gg0000")]
    [InlineData("Renderer.color", "256, 0, 0")]
    [InlineData("Renderer.color", "1, 2")]
    [InlineData("Renderer.color", "-1, 0, 0")]
    [InlineData("Renderer.shape", "Triangle")]
    public void A_typed_value_a_field_cannot_take_is_refused_and_the_file_kept(string label, string typed)
    {
        var editor = Selecting(Scene, 0f, 3f, "sign", gameComponents: true);

        // The refused colours have five digits, letters outside hex, a channel above 255 or below
        // 0, or too few channels; the refused shape is a name the field does not offer.
        Assert.False(editor.SetTyped(Row(editor, label), typed));

        Assert.Equal(Scene, editor.Document.Text);
        // Equal text alone would not reveal an edit that wrote the same value back, so the undo
        // history is checked too.
        Assert.False(editor.Document.CanUndo);
    }

    [Theory]
    // An id typed whole, or its start: the first id in order that starts so.
    [InlineData("ground", "\"BallPrefb\": \"ground\"")]
    [InlineData("ca", "\"BallPrefb\": \"cannon\"")]
    // Nothing typed: no reference.
    [InlineData("", "\"BallPrefb\": null")]
    // A template is a scene id too.
    [InlineData("po", "\"BallPrefb\": \"point\"")]
    public void A_reference_is_picked_from_the_scenes_ids_and_a_name_none_starts_with_is_refused(string typed, string written)
    {
        var editor = Selecting(Scene, -8f, 1f, "cannon", gameComponents: true);
        var row = Row(editor, "CannonScript.BallPrefb");
        // No id starts with "nothing", so the call must refuse it and not write a dangling
        // reference. The same row is then used for the valid text.
        Assert.False(editor.SetTyped(row, "nothing"));

        // Empty text is a prefix of every id, so it has to be taken as "no reference" before any
        // matching, and null is written. The id "cannon" shows that an object may refer to itself.
        Assert.True(editor.SetTyped(row, typed));

        Assert.Contains(written, ChangedLine(Scene, editor.Document.Text), StringComparison.Ordinal);
    }

    [Fact]
    public void A_choice_steps_to_the_next_name_and_a_reference_the_file_gives_shows_its_id()
    {
        var editor = Selecting(Scene, -8f, 1f, "cannon", gameComponents: true);
        var shape = Row(editor, "Renderer.shape");
        Assert.Equal("Cannon", shape.Text);
        Assert.Equal((InspectorValue.Reference, "ball"), (Row(editor, "CannonScript.BallPrefb").Kind, Row(editor, "CannonScript.BallPrefb").Text));

        editor.Cycle(shape);

        // The expected name comes from the row's own choices, wrapping from the last to the first,
        // so the test holds if shapes are added or reordered.
        var next = shape.Choices[(shape.Choices.ToList().IndexOf("Cannon") + 1) % shape.Choices.Count];
        Assert.Equal(next, Row(editor, "Renderer.shape").Text);
        Assert.Contains($"\"shape\": \"{next}\"", ChangedLine(Scene, editor.Document.Text), StringComparison.Ordinal);
        editor.Undo();
        Assert.Equal(Scene, editor.Document.Text);
    }

    [Fact]
    public void A_component_the_file_gives_no_fields_gets_them_when_one_is_set()
    {
        var registry = ComponentRegistry.WithEngineComponents();
        var point = new LevelEditor(SceneDocument.FromText("scene.json", Scene), new Inspector(registry));
        // A template has no position to click on, so its entry is taken from the document by id
        // and the rows are made by an Inspector directly.
        var entry = point.Document.Entry("point");
        var rows = new Inspector(registry).Rows(entry);
        var written = Inspector.WithValue(entry, rows.Single(row => row.Label == "Renderer.color"), "#000000");

        // ToJsonString writes without spaces, so this checks the entry's structure and key order,
        // not the spacing used in the file.
        Assert.Equal("""{"id":"point","components":[{"type":"Renderer","fields":{"color":"#000000"}}]}""", written.ToJsonString());
    }
}
