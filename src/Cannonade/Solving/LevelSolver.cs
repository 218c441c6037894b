namespace Cannonade.Solving;

using System.Numerics;

/// <summary>
/// Searches release points for a level by playing it headless (<see cref="ShotPlay"/>) from every
/// point of a grid over the right-hand part of the screen, where the aims that reach the targets are.
/// A greedy search builds a several-shot win: each shot takes the aim that wins, or else the one that
/// leaves the most targets down. A one-shot search looks for a first-shot (3-star) win. The plays of
/// one round run in parallel on up to <paramref name="threads"/> threads; each is a whole headless
/// run on its own session, so they share nothing and the result is the same on any number of cores.
/// </summary>
internal sealed class LevelSolver(string scenePath, int threads)
{
    // Aims from the cannon's height to the top of the screen (the further from the cannon, the harder
    // the shot), and from the middle of the screen right, leaving out the pause button.
    private const int Left = 420;
    private const int Right = 1270;
    private const int Top = 10;
    private const int Bottom = 550;
    private static readonly (Vector2 Min, Vector2 Max) PauseButton = (new(1170, 8), new(1250, 72));

    /// <summary>How many grid aims won the level in one shot in the last <see cref="FindOneShotWin"/>.</summary>
    public int OneShotWins { get; private set; }

    /// <summary>How many plays the searches ran.</summary>
    public int Plays { get; private set; }

    /// <summary>A first-shot win on a grid of <paramref name="step"/> pixels, preferring aims whose neighbours win too; null if none.</summary>
    public ShotOutcome? FindOneShotWin(int step)
    {
        var grid = Grid(step);
        var outcomes = PlayAll(grid.Select(aim => (IReadOnlyList<Vector2>)[aim]).ToList());
        var winning = grid.Where((_, index) => outcomes[index].Won && outcomes[index].ShotsFired == 1).ToHashSet();
        OneShotWins = winning.Count;
        if (winning.Count == 0)
        {
            return null;
        }

        // The aim with the most winning neighbours: the one a player is likeliest to find.
        var best = winning.MaxBy(aim => Neighbours(aim, step).Count(winning.Contains));
        return outcomes[grid.IndexOf(best)];
    }

    /// <summary>A win with up to <paramref name="shots"/> shots on a grid of <paramref name="step"/> pixels; null if the greedy search finds none.</summary>
    public ShotOutcome? FindWin(int step, int shots)
    {
        var grid = Grid(step);
        List<Vector2> chosen = [];
        for (var shot = 0; shot < shots; shot++)
        {
            var outcomes = PlayAll(grid.Select(aim => (IReadOnlyList<Vector2>)[.. chosen, aim]).ToList());
            if (outcomes.FirstOrDefault(o => o.Won) is { } win)
            {
                return win;
            }

            var bestIndex = Enumerable.Range(0, grid.Count).MaxBy(index => outcomes[index].TargetsDown);
            chosen.Add(grid[bestIndex]);
        }

        return null;
    }

    private List<ShotOutcome> PlayAll(List<IReadOnlyList<Vector2>> plays)
    {
        var outcomes = new ShotOutcome[plays.Count];
        Parallel.For(0, plays.Count, new ParallelOptions { MaxDegreeOfParallelism = threads }, index => outcomes[index] = ShotPlay.Play(scenePath, plays[index]));
        Plays += plays.Count;
        return [.. outcomes];
    }

    private static List<Vector2> Grid(int step)
    {
        List<Vector2> grid = [];
        for (var y = Top; y <= Bottom; y += step)
        {
            for (var x = Left; x <= Right; x += step)
            {
                var aim = new Vector2(x, y);
                if (!(aim.X >= PauseButton.Min.X && aim.X <= PauseButton.Max.X && aim.Y >= PauseButton.Min.Y && aim.Y <= PauseButton.Max.Y))
                {
                    grid.Add(aim);
                }
            }
        }

        return grid;
    }

    private static IEnumerable<Vector2> Neighbours(Vector2 aim, int step)
    {
        for (var dy = -1; dy <= 1; dy++)
        {
            for (var dx = -1; dx <= 1; dx++)
            {
                if (dx != 0 || dy != 0)
                {
                    yield return aim + new Vector2(dx * step, dy * step);
                }
            }
        }
    }
}
