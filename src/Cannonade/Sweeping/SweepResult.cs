namespace Cannonade.Sweeping;

using System.Globalization;
using System.Numerics;

/// <summary>What a sweep found: every aim it played, and whether each won.</summary>
internal sealed record SweepResult(string ScenePath, Vector2 ScreenSize, int Grid, IReadOnlyList<Vector2> Aims, IReadOnlyList<bool> Wins)
{
    /// <summary>How many aims won.</summary>
    public int WinCount => Wins.Count(won => won);

    /// <summary>The share of aims that won, from 0 to 1.</summary>
    public double Share => Aims.Count == 0 ? 0 : WinCount / (double)Aims.Count;

    /// <summary>One line for the designer: the level, the share and what it was measured on.</summary>
    public string Summary() => string.Create(
        CultureInfo.InvariantCulture,
        $"{Path.GetFileName(ScenePath)}: {Share * 100:0.0} % of on-screen first shots win ({WinCount} of {Aims.Count} aims, {Grid} px grid, {ScreenSize.X:0}x{ScreenSize.Y:0})");
}
