namespace Cannonade.Tests.Editing;

using System.Numerics;
using Cannonade.Studio.Editing;
using Cannonade.Tests.Levels;

/// <summary>The level editor driven by a scripted pointer in world units over level 1: pick, drag on the grid, undo, redo.</summary>
public sealed class LevelEditorTests
{
    private static LevelEditor LevelOne() =>
        new(SceneDocument.FromText("level02.json", File.ReadAllText(Path.Combine(LevelRun.LevelsFolder, "level02.json"))));

    [Theory]
    // Grabbed at its centre, a crate follows the pointer to the nearest quarter unit.
    [InlineData(4f, 0.5f, 6.1f, 0.6f, "crate1", 6f, 0.5f)]
    // Grabbed off centre, the grabbed point follows: the centre keeps its offset.
    [InlineData(4.3f, 0.2f, 5.3f, 1.2f, "crate1", 5f, 1.5f)]
    // The target stands in front of the crates it is drawn over.
    [InlineData(4.5f, 2.6f, 3.0f, 2.6f, "target", 3f, 2.5f)]
    public void A_drag_moves_the_object_under_the_pointer_snapped_to_the_grid_as_one_edit(float pressX, float pressY, float toX, float toY, string picked, float x, float y)
    {
        var editor = LevelOne();
        var z = editor.Document.PositionOf(picked).Z;

        editor.Press(new Vector2(pressX, pressY));
        editor.Drag(new Vector2((pressX + toX) / 2, (pressY + toY) / 2));
        editor.Drag(new Vector2(toX, toY));
        editor.Release();

        Assert.Equal(picked, editor.Selected);
        Assert.Equal(new Vector3(x, y, z), editor.Document.PositionOf(picked));
        editor.Undo();
        Assert.False(editor.Document.CanUndo);
        Assert.Equal(File.ReadAllText(Path.Combine(LevelRun.LevelsFolder, "level02.json")), editor.Document.Text);
        editor.Redo();
        Assert.Equal(new Vector3(x, y, z), editor.Position);
    }

    [Fact]
    public void A_press_on_nothing_clears_the_selection_and_a_click_without_a_drag_is_no_edit()
    {
        var editor = LevelOne();

        editor.Press(new Vector2(4f, 0.5f));
        editor.Release();
        Assert.Equal("crate1", editor.Selected);
        editor.Press(new Vector2(-3f, 7f));
        editor.Drag(new Vector2(-1f, 7f));
        editor.Release();

        Assert.Null(editor.Selected);
        Assert.False(editor.Document.CanUndo);
    }
}
