namespace Cannonade.Solving;

using System.Numerics;
using Cannonade.Studio.Proving;
using Cannonade.Sweeping;

/// <summary>
/// The editor's Prove on the host's plays: the sweep of first shots on a <see cref="Grid"/>-pixel grid
/// (the heat map and the share), then the solver on the same grid, a first-shot win or else a
/// greedy win in up to <see cref="Shots"/> shots, all on the shared <see cref="PlayRunner"/>. The
/// grid is coarser than <c>--solve</c>'s, so a proof takes seconds rather than minutes.
/// </summary>
internal sealed class LevelProof(PlayRunner runner, Vector2 screenSize) : ILevelProof
{
    /// <summary>The aim grid's cell side in pixels.</summary>
    public const int Grid = 40;

    /// <summary>The most shots the greedy search tries.</summary>
    public const int Shots = 3;

    /// <inheritdoc />
    public ProofOutcome Prove(string scenePath, PlayProgress progress, CancellationToken cancel)
    {
        // The solver's first round plays as many aims as the sweep: the bar counts both from the start.
        var aims = AimSweep.Aims(screenSize, Grid).Count;
        progress.Plan(aims);
        var solver = new LevelSolver(scenePath, runner, progress, cancel) { PlannedAhead = aims };
        var sweep = AimSweep.Run(scenePath, screenSize, Grid, runner, progress, cancel);
        var firstShot = solver.FindOneShotWin(Grid);
        // The greedy search's first round is the one-shot search's grid again, so only later rounds play.
        var win = firstShot ?? solver.FindWin(Grid, Shots);
        return new ProofOutcome(screenSize, Grid, Shots, sweep.Aims, sweep.Wins, win?.Script, firstShot?.Script, sweep.Aims.Count + solver.Plays);
    }
}
