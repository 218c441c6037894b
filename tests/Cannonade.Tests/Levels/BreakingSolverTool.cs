namespace Cannonade.Tests.Levels;

using System.Runtime.CompilerServices;

/// <summary>
/// Solves the breaking levels and keeps their scripts in Levels/BreakingSolutions: a first-shot win
/// (breakingN-3star.jsonl) and a win in up to three shots (breakingN.jsonl). Slow, so only on request:
/// <c>dotnet test tests/Cannonade.Tests --filter "FullyQualifiedName~BreakingSolverTool" -- xUnit.Explicit=on</c>.
/// </summary>
public sealed class BreakingSolverTool(ITestOutputHelper output)
{
    [Fact(Explicit = true)]
    public void Solve_the_breaking_levels_and_write_the_scripts()
    {
        var only = Environment.GetEnvironmentVariable("CANNONADE_SOLVE");
        List<string> unsolved = [];
        foreach (var scene in BreakingLevelFiles.Scenes().Where(s => only is null || only.Split(',').Contains(Path.GetFileNameWithoutExtension(s))))
        {
            var solver = new LevelSolver(scene);
            var name = Path.GetFileNameWithoutExtension(scene);
            var oneShot = solver.FindOneShotWin(20);
            if (oneShot is not null)
            {
                File.WriteAllLines(Path.Combine(SolutionsFolder(), $"{name}-3star.jsonl"), oneShot.Script);
            }

            var win = solver.FindWin(40, shots: 3) ?? oneShot;
            if (win is null)
            {
                unsolved.Add(scene);
                continue;
            }

            File.WriteAllLines(Path.Combine(SolutionsFolder(), $"{name}.jsonl"), win.Script);
            output.WriteLine($"{scene}: one-shot wins {solver.OneShotWins}, win in {win.ShotsFired} shots");
        }

        Assert.Empty(unsolved);
    }

    private static string SolutionsFolder([CallerFilePath] string here = "") => Path.Combine(Path.GetDirectoryName(here)!, "BreakingSolutions");
}
