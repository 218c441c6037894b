namespace Cannonade.Solving;

using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Cannonade.CommandLine;
using Cannonade.Engine.Loading;
using Cannonade.Game.Levels;
using Cannonade.Studio.Proving;

/// <summary>
/// <c>--solve LEVEL</c>: proves a level can be won by playing it headless from a grid of release
/// points on every core, or <c>--threads N</c> at once (<see cref="LevelSolver"/>): a one-shot search on a 20-pixel grid, then a
/// greedy search of up to three shots on a 40-pixel grid. LEVEL is a number or a file of the level
/// catalogue beside the scene (<c>--scene</c>, by default the title menu's folder). It prints how
/// many aims win in one shot, the win found, and the plays per second against one play run alone
/// times the cores; with <c>--solutions DIR</c> it writes the winning scripts there as the test
/// suite keeps them (<c>NAME.jsonl</c>, <c>NAME-3star.jsonl</c>). No win found is exit code 1.
/// </summary>
internal static class SolveCommand
{
    private const int CoarseStep = 40;
    private const int FineStep = 20;
    private const int GreedyShots = 3;
    private const int AlonePlays = 6;

    /// <summary>Solves <paramref name="level"/> of the catalogue beside <paramref name="scenePath"/>; returns the exit code.</summary>
    public static int Run(string level, string scenePath, string? solutionsFolder, PlayRunner runner, TextWriter output)
    {
        var catalogue = ReadCatalogue(scenePath);
        var entry = Find(catalogue, level, scenePath);
        var levelPath = Path.Combine(Path.GetDirectoryName(scenePath) ?? ".", entry.File);
        var threads = runner.Threads;

        // One play at a time first, on aims of the search's own grid: the rate a single core gives.
        var alone = Stopwatch.StartNew();
        for (var i = 0; i < AlonePlays; i++)
        {
            ShotPlay.Play(levelPath, [new Vector2(900 + (i * 40), 200)]);
        }

        var alonePerSecond = AlonePlays / alone.Elapsed.TotalSeconds;

        var clock = Stopwatch.StartNew();
        var solver = new LevelSolver(levelPath, runner, new PlayProgress(), CancellationToken.None);
        var oneShot = solver.FindOneShotWin(FineStep);
        var win = solver.FindWin(CoarseStep, GreedyShots) ?? oneShot;
        var seconds = clock.Elapsed.TotalSeconds;

        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{entry.File} (level {entry.Number}, {entry.Name}): one-shot wins {solver.OneShotWins} on a {FineStep}px grid; greedy win in {win?.ShotsFired.ToString(CultureInfo.InvariantCulture) ?? "none"} shots"));
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{solver.Plays} plays in {seconds:F1} s on {threads} threads: {solver.Plays / seconds:F1} plays/s; one play alone {alonePerSecond:F1} plays/s, x {threads} cores = {alonePerSecond * threads:F1} plays/s"));
        if (win is null)
        {
            output.WriteLine($"no win found for {entry.File}: check that every target can be reached from the cannon and stands on the play plane");
            return 1;
        }

        if (solutionsFolder is not null)
        {
            var name = Path.GetFileNameWithoutExtension(entry.File);
            Write(Path.Combine(solutionsFolder, $"{name}.jsonl"), win.Script, output);
            if (oneShot is not null)
            {
                Write(Path.Combine(solutionsFolder, $"{name}-3star.jsonl"), oneShot.Script, output);
            }
        }
        else
        {
            output.WriteLine("winning script (an --input file):");
            foreach (var line in win.Script)
            {
                output.WriteLine(line);
            }
        }

        return 0;
    }

    private static LevelCatalogue ReadCatalogue(string scenePath)
    {
        try
        {
            return LevelCatalogue.ReadBeside(scenePath);
        }
        catch (SceneLoadException exception)
        {
            throw new UsageException($"--solve reads the level catalogue beside the scene: {exception.Message}");
        }
    }

    private static CatalogueLevel Find(LevelCatalogue catalogue, string level, string scenePath)
    {
        var found = int.TryParse(level, NumberStyles.None, CultureInfo.InvariantCulture, out var number)
            ? catalogue.Find(number)
            : catalogue.Levels.FirstOrDefault(entry => entry.File == level || entry.File == Path.GetFileName(level));
        var listing = Path.Combine(Path.GetDirectoryName(scenePath) ?? ".", LevelCatalogue.FileName);
        return found ?? throw new UsageException($"--solve expects a level number from 1 to {catalogue.Levels.Count} or a level file listed in {listing}, found '{MessageText.Excerpt(level)}'");
    }

    private static void Write(string path, IReadOnlyList<string> script, TextWriter output)
    {
        try
        {
            File.WriteAllLines(path, script);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            throw new UsageException($"--solutions: cannot write {path}: {exception.Message}");
        }

        output.WriteLine($"wrote {path}");
    }
}
