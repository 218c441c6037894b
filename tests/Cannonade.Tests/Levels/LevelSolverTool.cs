namespace Cannonade.Tests.Levels;

using System.Diagnostics;
using System.Globalization;
using System.Runtime.CompilerServices;
using Cannonade.Solving;

/// <summary>
/// Runs the host's <see cref="LevelSolver"/> (the one <c>--solve</c> runs) on every level of the
/// catalogue and writes the winning input scripts into Levels/Solutions in the source tree
/// (NAME.jsonl, and NAME-3star.jsonl for a first-shot win).
/// Slow (minutes), so only on request:
/// <c>dotnet test tests/Cannonade.Tests --filter "FullyQualifiedName~LevelSolverTool" -- xUnit.Explicit=on</c>.
/// Set CANNONADE_SOLVE to level numbers of the catalogue (comma-separated) to solve only those.
/// </summary>
public sealed class LevelSolverTool(ITestOutputHelper output)
{
    private const int CoarseStep = 40;
    private const int FineStep = 20;

    [Fact(Explicit = true)]
    public void Solve_every_level_and_write_the_scripts()
    {
        var only = Environment.GetEnvironmentVariable("CANNONADE_SOLVE");
        var folder = SolutionsFolder();
        List<string> unsolved = [];
        foreach (var level in SolutionFiles.Catalogue().Levels.Where(l => only is null || only.Split(',').Any(n => int.Parse(n, CultureInfo.InvariantCulture) == l.Number)))
        {
            var scene = level.File;
            var clock = Stopwatch.StartNew();
            var solver = new LevelSolver(Path.Combine(LevelRun.LevelsFolder, scene), Environment.ProcessorCount);
            var oneShot = solver.FindOneShotWin(FineStep);
            if (oneShot is not null)
            {
                File.WriteAllLines(Path.Combine(folder, SolutionFiles.ScriptOf(level, threeStar: true)), oneShot.Script);
            }

            var win = solver.FindWin(CoarseStep, shots: 3) ?? oneShot;
            if (win is null)
            {
                unsolved.Add(scene);
            }
            else
            {
                File.WriteAllLines(Path.Combine(folder, SolutionFiles.ScriptOf(level)), win.Script);
            }

            output.WriteLine($"{scene}: one-shot wins {solver.OneShotWins} on a {FineStep}px grid, greedy win in {win?.ShotsFired.ToString() ?? "none"} shots, {solver.Plays} plays, {clock.Elapsed.TotalSeconds:F1} s");
        }

        Assert.Empty(unsolved);
    }

    private static string SolutionsFolder([CallerFilePath] string here = "") => Path.Combine(Path.GetDirectoryName(here)!, "Solutions");
}
