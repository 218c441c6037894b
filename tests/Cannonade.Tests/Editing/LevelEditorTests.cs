/*
 * Drives a LevelEditor through whole gestures and checks the selection, the shown boxes and the
 * document's text after them. A gesture is a Press, any number of Drag calls and a Release; what
 * is dragged is shown at once, but the tests expect one undo step for the whole gesture.
 * Coordinates are world units, and the expected numbers come from the boxes in EditorFixture or
 * from level02.json, so changing either scene means working them out again. Comparing the text
 * after undo with the starting text catches any leftover formatting.
 */
namespace Cannonade.Tests.Editing;

using System.Numerics;
using Cannonade.Studio.Editing;
using Cannonade.Tests.Levels;
using static Cannonade.Tests.Editing.EditorFixture;

/// <summary>The level editor driven by a scripted pointer in world units: pick, select, move with snapping, resize, turn, place, copy, paste, delete, each undone and redone whole.</summary>
public sealed class LevelEditorTests
{
    private static LevelEditor LevelTwo()
    {
        // Reads a real level, so the positions pressed in the tests rely on where that file puts
        // crate1 and the target.
        var editor = Editor(File.ReadAllText(Path.Combine(LevelRun.LevelsFolder, "level02.json")));
        // The grid alone: edge snapping has its own tests.
        editor.Snapping.Reach = 0f;
        return editor;
    }

    /// <summary>
    /// Passes through the midpoint so that each gesture has two Drag calls. A move that added up
    /// offsets, or recorded an edit per call, would show up as a wrong position or an extra undo
    /// step. With equal ends it is a click that still reports drags.
    /// </summary>
    private static void DragFrom(LevelEditor editor, Vector2 from, Vector2 to, bool shift = false)
    {
        editor.Press(from, shift, Reach, Lift);
        editor.Drag((from + to) / 2f);
        editor.Drag(to);
        editor.Release();
    }

    [Theory]
    // Grabbed at its centre, a crate follows the pointer to the nearest quarter unit.
    [InlineData(4f, 0.5f, 6.1f, 0.6f, "crate1", 6f, 0.5f)]
    // Grabbed off centre, the grabbed point follows: the centre keeps its offset.
    [InlineData(4.3f, 0.2f, 5.3f, 1.2f, "crate1", 5f, 1.5f)]
    // The target stands in front of the crates it is drawn over.
    [InlineData(4.5f, 2.6f, 3.0f, 2.6f, "target", 3f, 2.5f)]
    public void A_drag_moves_the_object_under_the_pointer_snapped_to_the_grid_as_one_edit(float pressX, float pressY, float toX, float toY, string picked, float x, float y)
    {
        var editor = LevelTwo();
        // The pointer has only x and y, so the depth is read beforehand and must come through the
        // move unchanged.
        var z = editor.Document.PositionOf(picked).Z;

        // In the first case the centre would land at (6.1, 0.6); rounded to quarters that is (6,
        // 0.5).
        DragFrom(editor, new Vector2(pressX, pressY), new Vector2(toX, toY));

        Assert.Equal([picked], editor.Selected);
        Assert.Equal(new Vector3(x, y, z), editor.Document.PositionOf(picked));
        editor.Undo();
        // Nothing may be left after one undo, or the two Drag calls were recorded separately.
        Assert.False(editor.Document.CanUndo);
        Assert.Equal(File.ReadAllText(Path.Combine(LevelRun.LevelsFolder, "level02.json")), editor.Document.Text);
        editor.Redo();
        Assert.Equal(new Vector3(x, y, z), editor.Find(picked)!.Value.Position);
    }

    [Fact]
    public void A_press_on_nothing_clears_the_selection_and_a_click_without_a_drag_is_no_edit()
    {
        var editor = LevelTwo();

        // Both Drag calls report the pressed point itself, so the crate is selected but no edit
        // may be recorded.
        DragFrom(editor, new Vector2(4f, 0.5f), new Vector2(4f, 0.5f));
        Assert.Equal(["crate1"], editor.Selected);
        editor.Press(new Vector2(-3f, 7f), shift: false, Reach, Lift);
        editor.Release();

        Assert.Empty(editor.Selected);
        Assert.False(editor.Document.CanUndo);
    }

    [Fact]
    public void Shift_click_adds_and_takes_away_a_box_selects_what_it_holds_and_a_drag_moves_all_as_one_edit()
    {
        var editor = Editor();

        editor.Press(new Vector2(0f, 0.5f), shift: false, Reach, Lift);
        editor.Release();
        editor.Press(new Vector2(5f, 2f), shift: true, Reach, Lift);
        editor.Release();
        Assert.Equal(["crate", "tower"], editor.Selected);
        // The second shift press on the crate takes it out again and leaves the tower selected.
        editor.Press(new Vector2(0f, 0.5f), shift: true, Reach, Lift);
        editor.Release();
        Assert.Equal(["tower"], editor.Selected);

        // From empty sky around the crate and the weight, not the ground or the tower.
        DragFrom(editor, new Vector2(-6f, 4f), new Vector2(1f, -0.1f));
        Assert.Equal(["crate", "weight"], editor.Selected);
        // Pressing an object that is already selected must keep the others selected. Both move by
        // (1, 1), so the weight goes from (-5, 3) to (-4, 4).
        DragFrom(editor, new Vector2(0f, 0.5f), new Vector2(1f, 1.5f));

        Assert.Equal(new Vector3(1f, 1.5f, 1f), editor.Document.PositionOf("crate"));
        Assert.Equal(new Vector3(-4f, 4f, 1f), editor.Document.PositionOf("weight"));
        editor.Undo();
        Assert.Equal(EditorFixture.Text, editor.Document.Text);
        // The undo of a move is itself reported as a change of positions only.
        Assert.Equal(DocumentChange.Positions, editor.Document.LastChange);
    }

    [Theory]
    // Near the tower's left side the crate's right edge lines up with it; the line runs along both.
    [InlineData(3.9f, 5.05f, 4f, 5f, true)]
    // Dropped near nothing, the grid decides.
    [InlineData(-2.1f, 5.1f, -2f, 5f, false)]
    public void A_moved_edge_near_another_snaps_to_it_and_shows_the_line(float toX, float toY, float x, float y, bool snapsToTower)
    {
        var editor = Editor();

        editor.Press(new Vector2(0f, 0.5f), shift: false, Reach, Lift);
        // The subtraction cancels the added half, so the pointer goes to (toX, toY), and the
        // crate's centre with it. At 3.9 the right edge is at 4.4, a tenth from the tower's left
        // side at 4.5, so x becomes 4; y finds no edge near and goes to the grid.
        editor.Drag(new Vector2(toX, toY + 0.5f) - new Vector2(0f, 0.5f));

        Assert.Equal(new Vector2(x, y), editor.Shown["crate"].Centre);
        if (snapsToTower)
        {
            // The line covers both boxes: up from the tower's foot at 0 to the top of the crate at
            // 5.5.
            Assert.Equal(new SnapLine(new Vector2(4.5f, 0f), new Vector2(4.5f, 5.5f)), Assert.Single(editor.SnapLines));
        }
        else
        {
            Assert.Empty(editor.SnapLines);
        }

        editor.Release();
        Assert.Equal(new Vector3(x, y, 1f), editor.Document.PositionOf("crate"));
        Assert.Empty(editor.SnapLines);
    }

    [Fact]
    public void A_corner_resizes_the_box_and_its_collider_and_the_top_grip_turns_it_each_as_one_edit()
    {
        var editor = Editor();
        // The grips belong to a selected object, so the crate is clicked before its corner is
        // pulled.
        editor.Press(new Vector2(0f, 0.5f), shift: false, Reach, Lift);
        editor.Release();

        // The upper right corner (0.5, 1) dragged to (1.6, 2.1): the lower left corner stays at (-0.5, 0).
        DragFrom(editor, new Vector2(0.5f, 1f), new Vector2(1.6f, 2.1f));
        // From the held corner the pull measures 2.1 each way, which the snap brings to 2, and the
        // centre moves to (0.5, 1). The depth of 1 and the friction stay as they were.
        Assert.Contains("""{"id": "crate", "position": [0.5, 1, 1], "components": [{"type": "Renderer", "fields": {"shape": "Box", "size": [2, 2, 1]}}, {"type": "BoxCollider", "fields": {"size": [2, 2, 1], "friction": 0.6}}]}""", editor.Document.Text, StringComparison.Ordinal);

        // The turning grip stands half a unit above the top side; pulled to the left, a quarter turn.
        DragFrom(editor, new Vector2(0.5f, 2.5f), new Vector2(-3f, 1.1f));
        Assert.Contains("""{"id": "crate", "position": [0.5, 1, 1], "rotation": [0, 0, 90], "components": """, editor.Document.Text, StringComparison.Ordinal);

        editor.Undo();
        editor.Undo();
        Assert.Equal(EditorFixture.Text, editor.Document.Text);
        editor.Redo();
        editor.Redo();
        Assert.Equal(90f, editor.Find("crate")!.Value.Degrees);
    }

    [Fact]
    public void A_part_placed_from_the_palette_is_a_new_line_in_the_files_style_selected_and_undone_whole()
    {
        var editor = Editor();
        var wood = Palette.Parts.Single(part => part.Name == "Wood block");

        var first = editor.Place(wood, new Vector2(2.1f, 0.6f));
        // The point (-2.1, 0.4) rounds to (-2, 0.5), the position written below.
        var second = editor.Place(wood, new Vector2(-2.1f, 0.4f));

        Assert.Equal(("wood1", "wood2"), (first, second));
        Assert.Equal([second], editor.Selected);
        var lines = editor.Document.Text.Split('\n');
        Assert.Equal(EditorFixture.Text.Split('\n').Length + 2, lines.Length);
        // The last two lines close the array and the object, so the newest part is third from the
        // end and the one before it fourth.
        Assert.StartsWith("""    {"id": "wood2", "position": [-2, 0.5, 1], "components": [{"type": "Renderer", """, lines[^3], StringComparison.Ordinal);
        // The first part was last in the array until the second came, so it must have gained a
        // comma.
        Assert.EndsWith("""{"type": "Material", "fields": {"kind": "wood"}}]},""", lines[^4], StringComparison.Ordinal);
        editor.Undo();
        editor.Undo();
        Assert.Equal(EditorFixture.Text, editor.Document.Text);
        Assert.Empty(editor.Selected);
    }

    [Fact]
    public void A_paste_adds_copies_with_new_ids_further_each_time_and_a_delete_removes_their_lines()
    {
        var editor = Editor();
        DragFrom(editor, new Vector2(-6f, 4f), new Vector2(1f, -0.1f));
        editor.Copy();

        editor.Paste();
        editor.Paste();

        Assert.Equal(["crate1", "weight1"], editor.Document.Ids().Intersect(["crate1", "weight1"]).Order());
        // Each paste goes one unit further right and up: the second puts the weight's copy at (-5
        // + 2, 3 + 2).
        Assert.Equal(new Vector3(-3f, 5f, 1f), editor.Document.PositionOf("weight2"));
        Assert.Equal(["crate2", "weight2"], editor.Selected);
        // Only the newest copies are selected, so the first pair survives the delete.
        editor.Delete();
        Assert.Empty(editor.Selected);
        Assert.False(editor.Document.Has("crate2"));
        editor.Undo();
        Assert.True(editor.Document.Has("weight2"));
        // One undo has brought back the deleted pair; these two take away the pastes. Copying
        // recorded no step of its own.
        editor.Undo();
        editor.Undo();
        Assert.Equal(EditorFixture.Text, editor.Document.Text);
        editor.Redo();
        Assert.Equal(new Vector3(1f, 1.5f, 1f), editor.Document.PositionOf("crate1"));
    }

    [Fact]
    public void An_undo_that_removes_a_selected_object_takes_it_from_the_selection()
    {
        var editor = Editor();
        editor.Place(Palette.Parts[0], new Vector2(2f, 0.5f));

        editor.Undo();

        Assert.Empty(editor.Selected);
        // The inspector must give no rows here, not look up an id that is gone.
        Assert.Empty(editor.Rows());
    }

    [Fact]
    public void After_a_move_its_undo_and_its_redo_the_objects_are_where_a_fresh_read_puts_them()
    {
        var editor = Editor();
        // Reads the objects before any move, so that a list kept from this moment and not brought
        // up to date would fail the comparisons below.
        _ = editor.Objects;
        DragFrom(editor, new Vector2(-6f, 4f), new Vector2(1f, -0.1f));
        DragFrom(editor, new Vector2(0f, 0.5f), new Vector2(1f, 1.5f));

        // Selecting is not an edit, so there is one move to undo; the second undo in a row finds
        // nothing and must change nothing.
        foreach (var step in (Action[])[() => { }, editor.Undo, editor.Redo, editor.Undo, editor.Undo, editor.Redo])
        {
            step();
            Assert.Equal(Editor(editor.Document.Text).Objects, editor.Objects);
        }

        // The last step is a redo, so the moves hold the new positions themselves, not offsets or
        // the old places.
        Assert.Equal(new Dictionary<string, System.Numerics.Vector3> { ["crate"] = new(1f, 1.5f, 1f), ["weight"] = new(-4f, 4f, 1f) }, editor.Document.LastMoves);
    }
}
