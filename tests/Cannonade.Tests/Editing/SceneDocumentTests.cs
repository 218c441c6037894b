/*
 * Checks that SceneDocument changes no more of a scene's text than an edit needs, for moves, added
 * and removed entries, undo and redo. Theories over the shipped levels that edit do so on a copy
 * in a temporary folder and compare the saved file by line; the other edits start from a string
 * and compare Text without saving. The round trip through InlineJson underlies the rest, because a
 * style it failed to reproduce would show up in any entry a move rewrites.
 */
namespace Cannonade.Tests.Editing;

using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;
using Cannonade.Studio.Editing;
using Cannonade.Tests.Levels;

/// <summary>
/// The level editor's document: a move rewrites the one entry it changes in the files' own style, so
/// saving it is a one-line diff, and undo and redo give back the texts exactly.
/// </summary>
public sealed class SceneDocumentTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("cannonade-edit-").FullName;

    /// <summary>
    /// A level listed here must have what the theories rely on: templates and objects arrays, and
    /// an entry called ground that has a position.
    /// </summary>
    public static TheoryData<string> Levels() => [.. SolutionFiles.LevelScenes()];

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// Reads one file line as an entry. The comma separating it from the next is cut off because
    /// the parser would refuse it, and an entry spread over several lines would fail to parse.
    /// </summary>
    private static JsonObject Entry(string line) => JsonNode.Parse(line.Trim().TrimEnd(','))!.AsObject();

    [Theory]
    [MemberData(nameof(Levels))]
    public void Every_entry_of_a_shipped_level_is_written_back_as_it_was(string level)
    {
        using var document = JsonDocument.Parse(File.ReadAllText(Path.Combine(LevelRun.LevelsFolder, level)));

        foreach (var list in (string[])["templates", "objects"])
        {
            foreach (var entry in document.RootElement.GetProperty(list).EnumerateArray())
            {
                // GetRawText gives the characters as they stand in the file, so spacing, key order
                // and number format are compared as well as values.
                Assert.Equal(entry.GetRawText(), InlineJson.Write(JsonNode.Parse(entry.GetRawText())));
            }
        }
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Moving_one_object_and_saving_changes_one_line_of_the_file(string level)
    {
        var path = Path.Combine(folder, level);
        File.Copy(Path.Combine(LevelRun.LevelsFolder, level), path);
        var before = File.ReadAllLines(path);
        var document = SceneDocument.Open(path);

        document.Move("ground", document.PositionOf("ground") + new Vector3(0.5f, 0.25f, 0f));
        document.Save();

        var after = File.ReadAllLines(path);
        Assert.Equal(before.Length, after.Length);
        // Assert.Single returns the index of the differing line and fails if there are none or
        // several.
        var changed = Assert.Single(Enumerable.Range(0, before.Length), i => before[i] != after[i]);
        var (was, now) = (Entry(before[changed]), Entry(after[changed]));
        Assert.Equal("ground", (string?)now["id"]);
        Assert.Equal(document.PositionOf("ground"), new Vector3((float)now["position"]![0]!, (float)now["position"]![1]!, (float)now["position"]![2]!));
        // With position taken out of both, the remaining text must match, key order included, so
        // the move touched nothing else in the entry.
        was.Remove("position");
        now.Remove("position");
        Assert.Equal(was.ToJsonString(), now.ToJsonString());
    }

    [Fact]
    public void Undo_and_redo_give_back_each_text_and_a_new_edit_forgets_what_was_undone()
    {
        var original = """
            {
              "format": 1,
              "objects": [
                {"id": "crate", "position": [4, 0.5, 1], "components": [{"type": "Renderer"}]},
                {"id": "wall", "active": false, "components": [{"type": "Renderer"}]}
              ]
            }
            """;
        var document = SceneDocument.FromText(Path.Combine(folder, "scene.json"), original);

        document.Move("crate", new Vector3(4.5f, 0.5f, 1f));
        var moved = document.Text;
        document.Move("wall", new Vector3(1f, 2f, 0f));
        var both = document.Text;

        Assert.Contains("""{"id": "crate", "position": [4.5, 0.5, 1], "components": [{"type": "Renderer"}]}""", moved, StringComparison.Ordinal);
        // A position the entry did not have goes after its id and flags, as the files have it.
        Assert.Contains("""{"id": "wall", "active": false, "position": [1, 2, 0], "components": [{"type": "Renderer"}]}""", both, StringComparison.Ordinal);
        document.Undo();
        Assert.Equal(moved, document.Text);
        document.Undo();
        Assert.Equal(original, document.Text);
        Assert.False(document.CanUndo);
        // The history now stands at the first move with the second still ahead of it. The new move
        // must drop that second one, so the undo after it leads back to the first move's text.
        document.Redo();
        Assert.Equal(moved, document.Text);
        document.Move("crate", new Vector3(0f, 0f, 1f));
        Assert.False(document.CanRedo);
        document.Undo();
        Assert.Equal(moved, document.Text);
    }

    [Fact]
    public void A_move_to_where_it_is_is_no_edit_and_an_unknown_id_is_refused()
    {
        var document = SceneDocument.FromText(Path.Combine(folder, "scene.json"), """{"format": 1, "objects": [{"id": "crate", "position": [4, 0.5, 1]}]}""");

        document.Move("crate", new Vector3(4f, 0.5f, 1f));

        Assert.False(document.CanUndo);
        // The unknown id is the start of a real one, so a lookup by prefix would wrongly find the
        // crate.
        Assert.Contains("the scene has no object or template 'crat'", Assert.Throws<ArgumentException>(() => document.Move("crat", Vector3.One)).Message, StringComparison.Ordinal);
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void A_part_placed_and_saved_adds_one_line_and_deleting_it_gives_the_file_back(string level)
    {
        var path = Path.Combine(folder, level);
        File.Copy(Path.Combine(LevelRun.LevelsFolder, level), path);
        var before = File.ReadAllLines(path);
        var editor = new LevelEditor(SceneDocument.Open(path), new Inspector(Cannonade.Engine.Loading.ComponentRegistry.WithEngineComponents()));

        // Place has to leave the new part selected, since the Delete further down is called
        // without picking anything.
        var id = editor.Place(Palette.Parts.Single(part => part.Name == "Target"), new Vector2(1f, 2f));
        editor.Document.Save();

        var after = File.ReadAllLines(path);
        Assert.Equal(before.Length + 1, after.Length);
        // The new entry is the line after the last object's, which only gains the comma JSON needs.
        var added = Array.FindIndex(after, line => line.Contains($"\"id\": \"{id}\"", StringComparison.Ordinal));
        Assert.Equal(id, (string?)Entry(after[added])["id"]);
        Assert.Equal(before[added - 1] + ",", after[added - 1]);
        // Takes the addition back by hand: the added line is dropped and the comma cut from the
        // line before it. Lines ahead of the added one keep their index, so added - 1 still points
        // at the right line after the Where.
        Assert.Equal(before, after.Where((_, i) => i != added).Select((line, i) => i == added - 1 ? line[..^1] : line));
        Assert.Equal(before[added - 1].Length - before[added - 1].TrimStart().Length, after[added].Length - after[added].TrimStart().Length);
        editor.Delete();
        editor.Document.Save();
        Assert.Equal(before, File.ReadAllLines(path));
    }

    [Theory]
    // The first, a middle and the last of three entries, on one line and one a line.
    [InlineData("a", false)]
    [InlineData("b", false)]
    [InlineData("c", false)]
    [InlineData("a", true)]
    [InlineData("c", true)]
    public void A_removed_entry_takes_its_separator_with_it_and_the_rest_stays_as_written(string removed, bool oneALine)
    {
        string[] entries = ["""{"id": "a", "position": [1, 0, 0]}""", """{"id": "b"}""", """{"id": "c", "active": false}"""];
        // Lays out whichever entries are kept, so the expected text is the scene as if the removed
        // entry had never been in it. Removing c must take the comma before it and removing a the
        // one after it, together with the space or line break between entries.
        string Scene(IEnumerable<string> kept) => oneALine
            ? "{\n  \"format\": 1,\n  \"objects\": [\n    " + string.Join(",\n    ", kept) + "\n  ]\n}\n"
            : "{\"format\": 1, \"objects\": [" + string.Join(", ", kept) + "]}";
        var document = SceneDocument.FromText(Path.Combine(folder, "scene.json"), Scene(entries));

        document.Remove([removed]);

        // The quotes around the id matter: a bare a would also match the word active in the entry
        // for c.
        Assert.Equal(Scene(entries.Where(entry => !entry.Contains($"\"{removed}\"", StringComparison.Ordinal))), document.Text);
    }
}
