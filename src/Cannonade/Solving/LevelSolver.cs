namespace Cannonade.Solving;

using System.Globalization;
using System.Numerics;
using Cannonade.Studio.Proving;
using Cannonade.Sweeping;

/// <summary>
/// Searches release points for a level by playing it headless (<see cref="ShotPlay"/>) from every
/// point of a grid over the screen a player can aim at (<see cref="AimSweep.Aims"/>).
/// A greedy search builds a several-shot win: each shot takes the aim that wins, or else the one that
/// leaves the most targets down. A one-shot search looks for a first-shot (3-star) win. The plays of
/// one round run on the shared <see cref="PlayRunner"/>; each is a whole headless run on its own
/// session, so they share nothing and the result is the same on any number of cores. A play asked
/// twice (the greedy search's first round on the one-shot search's grid) is played once.
/// </summary>
internal sealed class LevelSolver(string scenePath, PlayRunner runner, PlayProgress progress, CancellationToken cancel)
{
    private readonly Dictionary<string, ShotOutcome> played = [];

    /// <summary>A solver on <paramref name="threads"/> threads, not cancellable.</summary>
    public LevelSolver(string scenePath, int threads)
        : this(scenePath, new PlayRunner(threads), new PlayProgress(), CancellationToken.None)
    {
    }

    /// <summary>How many grid aims won the level in one shot in the last <see cref="FindOneShotWin"/>.</summary>
    public int OneShotWins { get; private set; }

    /// <summary>How many plays the searches ran.</summary>
    public int Plays { get; private set; }

    /// <summary>Plays the caller has counted on the progress already, for rounds to come (Prove counts the first round from the start).</summary>
    public int PlannedAhead { get; set; }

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

        // The aim with the most winning neighbours: the one a player is likeliest to find. On a level
        // scored by its breaks, a win that breaks the most earns the stars, so those come first.
        var mostBroken = grid.Where(winning.Contains).Max(aim => outcomes[grid.IndexOf(aim)].BreakPoints);
        var best = winning.Where(aim => outcomes[grid.IndexOf(aim)].BreakPoints == mostBroken).MaxBy(aim => Neighbours(aim, step).Count(winning.Contains));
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
        var keys = plays.Select(Key).ToList();
        var fresh = Enumerable.Range(0, plays.Count).Where(index => !played.ContainsKey(keys[index])).ToList();
        var ahead = Math.Min(PlannedAhead, fresh.Count);
        PlannedAhead -= ahead;
        progress.Plan(fresh.Count - ahead);
        var outcomes = runner.Run(fresh.Count, (index, token) => ShotPlay.Play(scenePath, plays[fresh[index]], token), progress, cancel, plannedAhead: true);
        for (var i = 0; i < fresh.Count; i++)
        {
            played[keys[fresh[i]]] = outcomes[i];
        }

        Plays += fresh.Count;
        return [.. keys.Select(key => played[key])];
    }

    private static string Key(IReadOnlyList<Vector2> aims) => string.Join(';', aims.Select(aim => string.Create(CultureInfo.InvariantCulture, $"{aim.X},{aim.Y}")));

    // The aims a player can take on the 1280x720 screen: outside the HUD band and the banner.
    private static List<Vector2> Grid(int step) => AimSweep.Aims(new Vector2(1280, 720), step);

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
