/*
 * Checks the play runner from the bottom up. The first tests hand it small lambdas as plays, so
 * order, counts and cancelling show without a level; the next go through the sweep and the solver
 * on a real level and hold eight threads to the answer one thread gives. The last test plays a
 * level directly, with no runner, to see what a cancelled play reports. A progress object adds up
 * over the runs it is passed to, so a test that checks counts makes its own.
 */
namespace Cannonade.Tests.Proving;

using System.Numerics;
using Cannonade.Solving;
using Cannonade.Studio.Proving;
using Cannonade.Sweeping;
using Cannonade.Tests.Levels;

/// <summary>The shared runner under <c>--solve</c>, <c>--sweep</c> and Prove: results in play order on any number of threads, progress as plays done of planned, and a cancel that stops the batch.</summary>
public sealed class PlayRunnerTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(16)]
    public void Results_come_back_in_play_order_and_progress_ends_at_the_plan(int threads)
    {
        var progress = new PlayProgress();
        var runner = new PlayRunner(threads);

        // Each result is worked out from its play's index, so a result put in another play's place
        // breaks the comparison with the expected sequence below.
        var first = runner.Run(40, (index, _) => index * index, progress, CancellationToken.None);
        var second = runner.Run(10, (index, _) => -index, progress, CancellationToken.None);

        Assert.Equal(Enumerable.Range(0, 40).Select(index => index * index), first);
        Assert.Equal(Enumerable.Range(0, 10).Select(index => -index), second);
        // Both runs share one progress, so the plan is 40 + 10 = 50 plays, not the last batch's
        // 10.
        Assert.Equal(50, progress.Planned);
        Assert.Equal(50, progress.Done);
        Assert.Equal(1f, progress.Fraction);
    }

    [Fact]
    public void Plays_planned_ahead_are_not_planned_again()
    {
        var progress = new PlayProgress();
        // These 30 belong to the second run below. The first run adds its own 20, making 50; the
        // second passes plannedAhead and adds none. Without that flag the plan would reach 80
        // while only 50 plays are done, and the fraction would stop short of 1.
        progress.Plan(30);

        new PlayRunner(4).Run(20, (index, _) => index, progress, CancellationToken.None);
        new PlayRunner(4).Run(30, (index, _) => index, progress, CancellationToken.None, plannedAhead: true);

        Assert.Equal((50, 50), (progress.Planned, progress.Done));
    }

    [Fact]
    public void A_cancel_stops_the_batch_tells_the_running_plays_and_starts_no_more()
    {
        using var cancel = new CancellationTokenSource();
        var progress = new PlayProgress();
        var started = 0;
        var sawCancel = 0;

        var thrown = Assert.ThrowsAny<OperationCanceledException>(() => new PlayRunner(2).Run(
            1000,
            (_, token) =>
            {
                // Both threads' first plays are in flight when the second starts, and it cancels.
                if (Interlocked.Increment(ref started) == 2)
                {
                    // Cancelling from inside a play makes the moment certain: two plays have
                    // started, and neither returns before its token is cancelled or 30 seconds
                    // pass.
                    cancel.Cancel();
                }

                // A play in flight sees the cancel through its token and ends early.
                if (token.WaitHandle.WaitOne(TimeSpan.FromSeconds(30)))
                {
                    // Reached only when the token was cancelled; a wait that times out returns
                    // false and leaves this count below the number started, which fails the last
                    // check.
                    Interlocked.Increment(ref sawCancel);
                }

                return 0;
            },
            progress,
            cancel.Token));

        // The exception must carry the caller's own token, not one the runner made, so a caller
        // can tell its own cancel from another.
        Assert.Equal(cancel.Token, thrown.CancellationToken);
        Assert.Equal(1000, progress.Planned);
        // Two plays must start for the cancel to happen at all; the upper bound leaves each of the
        // two threads room for one more play begun around the cancel.
        Assert.InRange(started, 2, 4);
        Assert.Equal(started, sawCancel);
    }

    [Fact]
    public void A_sweep_gives_the_same_wins_on_one_thread_and_on_many()
    {
        var level = Path.Combine(LevelRun.LevelsFolder, SolutionFiles.Catalogue().Find(1)!.File);
        var screen = new Vector2(1280, 720);

        var alone = AimSweep.Run(level, screen, 160, new PlayRunner(1), new PlayProgress(), CancellationToken.None);
        var progress = new PlayProgress();
        var spread = AimSweep.Run(level, screen, 160, new PlayRunner(8), progress, CancellationToken.None);

        Assert.Equal(alone.Wins, spread.Wins);
        // With both a win and a miss in the sweep, the equality above cannot hold merely because
        // every cell came out the same.
        Assert.Contains(true, spread.Wins);
        Assert.Contains(false, spread.Wins);
        Assert.Equal(spread.Aims.Count, progress.Done);
    }

    [Fact]
    public void The_solver_finds_the_same_win_on_one_thread_and_on_many_and_plays_a_repeated_aim_once()
    {
        var level = Path.Combine(LevelRun.LevelsFolder, SolutionFiles.Catalogue().Find(1)!.File);
        var alone = new LevelSolver(level, new PlayRunner(1), new PlayProgress(), CancellationToken.None);
        var progress = new PlayProgress();
        var spread = new LevelSolver(level, new PlayRunner(8), progress, CancellationToken.None);

        var aloneWin = alone.FindOneShotWin(160);
        var spreadWin = spread.FindOneShotWin(160);
        // Taken before the greedy search, so that the comparison below shows whether that search
        // planned any play of its own.
        var planned = progress.Planned;
        // The greedy search's first round is the one-shot search's grid again: nothing new to play.
        var greedy = spread.FindWin(160, shots: 1);

        Assert.NotNull(spreadWin);
        Assert.Equal(aloneWin!.Script, spreadWin.Script);
        Assert.Equal(alone.OneShotWins, spread.OneShotWins);
        Assert.True(greedy!.Won);
        Assert.Equal(planned, progress.Planned);
        Assert.Equal(progress.Planned, spread.Plays);
    }

    [Fact]
    public void A_cancelled_play_ends_at_once_and_does_not_count_as_a_win()
    {
        var level = Path.Combine(LevelRun.LevelsFolder, SolutionFiles.Catalogue().Find(1)!.File);

        // The token is cancelled before the play begins, so no shot is fired, and at most one
        // frame may run before the play notices.
        var played = ShotPlay.Play(level, [new Vector2(900, 200)], new CancellationToken(canceled: true));

        Assert.False(played.Won);
        Assert.Equal(0, played.ShotsFired);
        Assert.True(played.Frames <= 1);
    }
}
