namespace Cannonade.Tests.Editing;

using Cannonade.Studio.Editing;
using static Cannonade.Tests.Editing.EditorFixture;

/// <summary>The inspector lists the selected object's fields with the ranges their components declare, and keeps what is set inside them.</summary>
public sealed class InspectorTests
{
    private static LevelEditor Selecting(string id, float x, float y)
    {
        var editor = Editor();
        editor.Press(new(x, y), shift: false, Reach, Lift);
        editor.Release();
        Assert.Equal(id, editor.Single);
        return editor;
    }

    [Theory]
    // Mover.seconds runs from 0.1 to an hour: below it is the least, inside it is as typed.
    [InlineData("Mover.seconds", -3, "\"seconds\": 0.1")]
    [InlineData("Mover.seconds", 2.5, "\"seconds\": 2.5")]
    // A renderer's layer is a whole number up to 1000.
    [InlineData("Renderer.layer", 3.6, "\"layer\": 4")]
    [InlineData("Renderer.layer", 5000, "\"layer\": 1000")]
    // One element of a vector, with the vector's range.
    [InlineData("Mover.travel.x", -2000, "\"travel\": [-1000, 0, 0]")]
    // The object's own turn, which writes a rotation the entry did not have.
    [InlineData("rotation", 400, "\"position\": [-5, 3, 1], \"rotation\": [0, 0, 180]")]
    public void A_number_set_is_clamped_to_its_fields_range_and_written_as_one_edit(string label, double value, string written)
    {
        var editor = label.StartsWith("Renderer.layer", StringComparison.Ordinal) ? Selecting("tower", 5f, 2f) : Selecting("weight", -5f, 3f);
        var row = Assert.Single(editor.Rows(), row => row.Label == label);

        editor.SetNumber(row, value);

        Assert.Contains(written, editor.Document.Text, StringComparison.Ordinal);
        editor.Undo();
        Assert.Equal(EditorFixture.Text, editor.Document.Text);
    }

    [Fact]
    public void The_rows_know_each_fields_kind_and_range_and_a_switch_toggles()
    {
        var editor = Selecting("weight", -5f, 3f);
        var rows = editor.Rows().ToDictionary(row => row.Label);

        Assert.Equal((InspectorValue.Number, 0.1, 3600.0), (rows["Mover.seconds"].Kind, rows["Mover.seconds"].Minimum, rows["Mover.seconds"].Maximum));
        Assert.Equal(InspectorValue.Choice, rows["Renderer.shape"].Kind);
        Assert.Equal((InspectorValue.Flag, true), (rows["Mover.smooth"].Kind, rows["Mover.smooth"].Flag));
        editor.Toggle(rows["Mover.smooth"]);
        Assert.Contains("\"smooth\": false", editor.Document.Text, StringComparison.Ordinal);
        Assert.False(editor.Rows().Single(row => row.Label == "Mover.smooth").Flag);
    }

    [Theory]
    [InlineData("2.5", 2.5)]
    [InlineData(" -1e2 ", -100.0)]
    [InlineData("", null)]
    [InlineData("1.2.3", null)]
    [InlineData("NaN", null)]
    public void Typed_text_reads_as_a_number_or_is_refused(string typed, double? expected) =>
        Assert.Equal(expected, Inspector.ParseTyped(typed));
}
