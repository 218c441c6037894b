namespace Cannonade.Studio.GraphView;

/// <summary>A picture written: the graph's whole layout, and the part of it the picture shows.</summary>
internal sealed record GraphPictureOutcome(GraphLayout Layout, BoxBounds Shown)
{
    /// <summary>Whether the layout was too large for one picture, so part of it is not shown.</summary>
    public bool IsCut => Shown.Width < (int)Layout.Size.X || Shown.Height < (int)Layout.Size.Y;

    /// <summary>How many units' boxes the picture shows whole.</summary>
    public int UnitsShown => Layout.Boxes.Count(box => box.Bounds.Right <= Shown.Right && box.Bounds.Bottom <= Shown.Bottom);

    /// <summary>
    /// What was cut, as one line: the size the whole picture would have, the part drawn, and how
    /// many units are left out; null when nothing was.
    /// </summary>
    public string? CutNote(string graphPath) => IsCut
        ? $"{graphPath}: the whole graph would be a {(int)Layout.Size.X} x {(int)Layout.Size.Y} picture; drawn its top-left {(int)Shown.Width} x {(int)Shown.Height} "
            + $"(at most {GraphPicture.MaximumSide} a side and {GraphPicture.MaximumPixels} pixels): {UnitsShown} of {Layout.Boxes.Count} units shown whole, the rest cut"
        : null;
}
