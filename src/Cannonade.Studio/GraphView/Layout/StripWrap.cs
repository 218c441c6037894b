namespace Cannonade.Studio.GraphView.Layout;

using System.Numerics;

/// <summary>
/// Long flows wrap: every <see cref="ColumnsPerStrip"/> columns start a strip under the one
/// before, so a picture stays about as wide as a screen. In each strip the bands it holds follow
/// one another without gaps, and the strip's first column starts again at the left.
/// </summary>
internal static class StripWrap
{
    /// <summary>How many columns one strip holds.</summary>
    public const int ColumnsPerStrip = 12;

    private const float StripGap = 90f;

    /// <summary>
    /// Per unit, the top-left corner of its box: units in <paramref name="column"/> and
    /// <paramref name="band"/>, shaped as <paramref name="shapes"/>, stacked at <paramref name="tops"/>,
    /// with each column's left edge at <paramref name="columnX"/> before wrapping.
    /// </summary>
    public static Vector2[] Corners(int[] column, int[] band, float[] tops, BoxShape[] shapes, float[] columnX)
    {
        var count = column.Length;
        var corners = new Vector2[count];
        var strips = count == 0 ? 0 : (column.Max() / ColumnsPerStrip) + 1;
        var groups = Enumerable.Range(0, count)
            .GroupBy(i => (Strip: column[i] / ColumnsPerStrip, Band: band[i]))
            .OrderBy(group => group.Key.Strip).ThenBy(group => group.Key.Band)
            .ToList();
        var next = 0;
        var stripTop = GraphLayout.Margin;
        for (var strip = 0; strip < strips; strip++)
        {
            var y = stripTop;
            for (; next < groups.Count && groups[next].Key.Strip == strip; next++)
            {
                var members = groups[next].ToList();
                var least = members.Min(i => tops[i]);
                foreach (var i in members)
                {
                    corners[i] = new Vector2(columnX[column[i]] - columnX[strip * ColumnsPerStrip] + GraphLayout.Margin, tops[i] - least + y);
                }

                y += members.Max(i => tops[i] + shapes[i].Height) - least + BandStacking.BandGap;
            }

            stripTop = y - BandStacking.BandGap + StripGap;
        }

        return corners;
    }
}
