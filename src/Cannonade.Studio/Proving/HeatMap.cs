namespace Cannonade.Studio.Proving;

using System.Numerics;
using Cannonade.Studio.GraphView;

/// <summary>
/// The cells of a grid of aims as rectangles to draw: each aim stands for the <c>grid</c>-pixel cell
/// around it, and marked cells side by side in a row join into one strip, so a level's heat map is a
/// few dozen rectangles rather than hundreds. The aims come row by row, left to right, as
/// <see cref="AimableScreen.Aims"/> lists them.
/// </summary>
internal static class HeatMap
{
    /// <summary>The strips covering the cells of <paramref name="aims"/> whose <paramref name="marked"/> is true.</summary>
    public static List<BoxBounds> Strips(IReadOnlyList<Vector2> aims, IReadOnlyList<bool> marked, int grid)
    {
        List<BoxBounds> strips = [];
        var half = grid * 0.5f;
        BoxBounds? open = null;
        for (var i = 0; i < aims.Count; i++)
        {
            if (!marked[i])
            {
                continue;
            }

            var cell = new BoxBounds(aims[i].X - half, aims[i].Y - half, grid, grid);
            if (open is { } strip && strip.Y == cell.Y && strip.Right == cell.X)
            {
                open = strip with { Width = strip.Width + grid };
                continue;
            }

            if (open is { } done)
            {
                strips.Add(done);
            }

            open = cell;
        }

        if (open is { } last)
        {
            strips.Add(last);
        }

        return strips;
    }
}
