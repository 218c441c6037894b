namespace Cannonade.Studio.Proving;

using System.Globalization;
using System.Numerics;

/// <summary>
/// What Prove found: the sweep's aims on a <paramref name="Grid"/>-pixel grid and which won with the
/// first shot, the solver's win in up to <paramref name="Shots"/> shots and its first-shot win as input
/// scripts (null when none was found), and how many plays it took and how long.
/// </summary>
internal sealed record ProofOutcome(
    Vector2 ScreenSize,
    int Grid,
    int Shots,
    IReadOnlyList<Vector2> Aims,
    IReadOnlyList<bool> Wins,
    IReadOnlyList<string>? WinScript,
    IReadOnlyList<string>? FirstShotScript,
    int Plays)
{
    /// <summary>The share of the sweep's aims that won, from 0 to 1.</summary>
    public double Share => Aims.Count == 0 ? 0 : Wins.Count(won => won) / (double)Aims.Count;

    /// <summary>How long the proof took, in wall-clock seconds (the editor's figure, never the game's).</summary>
    public double Seconds { get; init; }

    /// <summary>Whether any play won the level.</summary>
    public bool IsWinnable => WinScript is not null;

    /// <summary>One short line for the editor: the share and the best win found.</summary>
    public string Summary() => string.Create(
        CultureInfo.InvariantCulture,
        $"{Share * 100:0.0} % of first shots win; {(WinScript is null ? $"no win in {Shots} shots" : FirstShotScript is not null ? "won in 1 shot" : "won")}");

    /// <summary>The plays and their rate, for the editor's second line.</summary>
    public string Rate() => string.Create(CultureInfo.InvariantCulture, $"{Plays} plays in {Seconds:0.0} s: {Plays / Math.Max(Seconds, 0.001):0.0} plays/s");
}
