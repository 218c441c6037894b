/*
 * Runs one level scene headless through LevelRun.Run, with pointer and ad lines pinned to frame
 * numbers, and judges the outcome from the trace it returns: analytics events, active panels and
 * copies of the cannon. The tests share one timeline: misses are pressed at frames 10, 330 and
 * 650, an offer button is clicked at 920, the ad acts around 930 and an extra shot follows at
 * 1010. A change to the level's timing can therefore upset several tests at once. Each test makes
 * its own run, so no game state passes between them.
 */
namespace Cannonade.Tests.Levels;

using Cannonade.AdClient;
using static Cannonade.Tests.Levels.LevelRun;

/// <summary>
/// Level 1 played headless with scripted pointer lines: shots, stars, the failed panel and the revive
/// offer, asserted on the trace. Misses go off the left edge; each shot ends as the ball leaves, the
/// next cannon comes a second later, so shots fired 320 frames apart never wait on one another.
/// </summary>
public sealed class LevelShotsTests
{
    /// <summary>
    /// The aim pixels and frame numbers in the scripts below fit this scene only; with another
    /// level the same press may not win.
    /// </summary>
    private const string Level = "level01.json";

    // The revive offer's buttons, in screen pixels.
    private const int YesX = 560;
    private const int NoX = 720;
    /// <summary>
    /// Both buttons share this height, so a click is told apart by its x alone.
    /// </summary>
    private const int OfferButtonsY = 400;

    /// <summary>
    /// Given to runs whose last miss must end in the failed panel; without it the same script stops
    /// at the revive offer.
    /// </summary>
    private static readonly SimulatedNetworkSettings NoRewardedFill = new SimulatedNetworkSettings().WithFlag("--ad-fill-rewarded", "false");

    /// <summary>
    /// Presses at 10, 330 and 650, each released two frames later, so the last ball leaves on frame
    /// 652. The timings of the longer tests count from there.
    /// </summary>
    private static IEnumerable<string> ThreeMisses => [.. Miss(10), .. Miss(330), .. Miss(650)];

    [Fact]
    public void A_first_shot_win_gives_three_stars_and_the_complete_panel()
    {
        // One press at (880, 120), released on frame 7, is the winning aim that several tests
        // reuse. 200 frames leave room for the win and for the panel that follows it later.
        var trace = Run(Level, 200, ["""{"frame": 5, "x": 880, "y": 120, "down": true}""", """{"frame": 7, "up": true}"""]);

        Assert.Equal(1, trace.Single("level_start").Parameters.GetProperty("level").GetInt32());
        var complete = trace.Single("level_complete").Parameters;
        // Compared as level, stars, shots used: one shot on level 1 earns three stars.
        Assert.Equal((1, 3, 1), (complete.GetProperty("level").GetInt32(), complete.GetProperty("stars").GetInt32(), complete.GetProperty("shots_used").GetInt32()));
        Assert.True(trace.ActiveAtEnd("completePanel"));
        Assert.True(trace.ActiveAtEnd("star3"));
        Assert.False(trace.ActiveAtEnd("pauseButton"));
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(30, false)]
    [InlineData(60, true)]
    public void The_complete_panel_comes_three_quarters_of_a_second_after_the_win_so_the_tower_is_seen_to_fall(int framesAfterWin, bool shown)
    {
        // At 60 frames a second the delay is 45 frames, so the rows sit on either side of it: 30
        // frames after the win nothing shows yet, 60 frames after it the panel and its third star
        // do.
        var trace = Run(Level, 200, ["""{"frame": 5, "x": 880, "y": 120, "down": true}""", """{"frame": 7, "up": true}"""]);

        // Rows count from the frame of the win itself, not from the shot, so a slower fall of the
        // tower does not shift them.
        var won = trace.Single("level_complete").Frame;
        Assert.Equal(shown, trace.ActiveAt("completePanel", won + framesAfterWin));
        Assert.Equal(shown, trace.ActiveAt("star3", won + framesAfterWin));
        // The pause button goes on the very frame of the win, before the panel is up, so play
        // cannot be paused from it during the wait.
        Assert.False(trace.ActiveAt("pauseButton", won));
    }

    [Fact]
    public void A_second_shot_win_gives_two_stars()
    {
        // The second press repeats the winning aim at frame 300, 288 frames after the miss is
        // released on frame 12, by when the next cannon must be loaded. Only the shot count
        // differs from the three-star win.
        var trace = Run(Level, 500, [.. Miss(10), """{"frame": 300, "x": 880, "y": 120, "down": true}""", """{"frame": 302, "up": true}"""]);

        var complete = trace.Single("level_complete").Parameters;
        Assert.Equal((2, 2), (complete.GetProperty("stars").GetInt32(), complete.GetProperty("shots_used").GetInt32()));
    }

    [Fact]
    public void Without_a_rewarded_ad_missing_every_shot_fails_the_level_within_ten_seconds_and_offers_nothing()
    {
        var trace = Run(Level, 1300, ThreeMisses, NoRewardedFill);

        // One cannon is made per shot, so three copies mean that no fourth was given.
        Assert.Equal(3, trace.CopiesOf("cannon").Count());
        var fail = trace.Single("level_fail");
        Assert.Equal(3, fail.Parameters.GetProperty("shots_used").GetInt32());
        // Frame 652 is the release of the last miss (650 + 2), and 600 frames are ten seconds. The
        // lower bound of 0 also rejects a failure that comes before the third shot.
        Assert.InRange(fail.Frame - 652, 0, 600);
        Assert.DoesNotContain("revive_offered", trace.AnalyticsNames);
        Assert.True(trace.ActiveAtEnd("failedPanel"));
        Assert.False(trace.ActiveAtEnd("revivePanel"));
    }

    // The spent cannon stands through the second before the next one comes, and under whichever panel ends the shots.
    [Theory]
    [InlineData(false, "revivePanel")]
    [InlineData(true, "failedPanel")]
    public void A_cannon_is_shown_in_every_frame_between_the_shots_and_under_the_panel_that_ends_them(bool noRewardedAd, string panel)
    {
        // The failure may take until frame 1252 (652 + 600), so that row runs 1300 frames; the
        // offer is up well before frame 1000.
        var trace = Run(Level, noRewardedAd ? 1300 : 1000, ThreeMisses, noRewardedAd ? NoRewardedFill : null);

        Assert.True(trace.ActiveAtEnd(panel));
        // A frame is bare when no object made from the cannon template is both active and drawn.
        // An inactive cannon, or one whose renderer is off, does not count as shown.
        var bare = trace.Lines
            .Where(line => !line.GetProperty("objects").EnumerateArray().Any(o => o.GetProperty("template").GetString() == "cannon"
                && o.GetProperty("active").GetBoolean() && o.GetProperty("renderer").ValueKind == System.Text.Json.JsonValueKind.True))
            .Select(line => line.GetProperty("frame").GetInt32())
            .ToList();
        // The message is built even when the check passes, so it uses FirstOrDefault and
        // LastOrDefault, which give 0 on an empty list where First and Last would throw.
        Assert.True(bare.Count == 0, $"no cannon shows in {bare.Count} frames, from frame {bare.FirstOrDefault()} to {bare.LastOrDefault()}");
    }

    [Fact]
    public void With_a_loaded_ad_the_last_miss_brings_the_offer_and_no_failure()
    {
        var trace = Run(Level, 1000, ThreeMisses);

        // The names are compared as a whole and in order, so a level_fail anywhere in the run
        // fails this too.
        Assert.Equal(["level_start", "revive_offered"], trace.AnalyticsNames);
        Assert.True(trace.ActiveAtEnd("revivePanel"));
        Assert.False(trace.ActiveAtEnd("failedPanel"));
    }

    [Fact]
    public void Declining_the_offer_fails_the_level()
    {
        // The click comes 268 frames after the last release at 652, so the offer has to be on
        // screen by then.
        var trace = Run(Level, 1000, [.. ThreeMisses, .. Click(920, NoX, OfferButtonsY)]);

        Assert.Equal(["level_start", "revive_offered", "revive_declined", "level_fail"], trace.AnalyticsNames);
        Assert.True(trace.ActiveAtEnd("failedPanel"));
        // Still three cannons: declining grants no shot.
        Assert.Equal(3, trace.CopiesOf("cannon").Count());
    }

    [Fact]
    public void Reward_then_close_gives_exactly_one_more_shot_and_no_second_offer()
    {
        // The offer is accepted at 920, the ad is watched at 930 and closed at 932, and the fourth
        // ball is shot at 1010 to 1012. That leaves 388 frames for the miss to end the level.
        var trace = Run(Level, 1400, [.. ThreeMisses, .. Click(920, YesX, OfferButtonsY), Ad(930, "watch"), Ad(932, "close"), .. Miss(1010)]);

        // The fourth shot misses as well, so a second offer would show here as another
        // revive_offered before level_fail.
        Assert.Equal(["level_start", "revive_offered", "revive_used", "level_fail"], trace.AnalyticsNames);
        Assert.Equal(4, trace.CopiesOf("cannon").Count());
        // The shot won by the ad is counted with the others: 3 + 1.
        Assert.Equal(4, trace.Single("level_fail").Parameters.GetProperty("shots_used").GetInt32());
        Assert.True(trace.ActiveAtEnd("failedPanel"));
    }

    [Fact]
    public void Close_then_a_late_reward_gives_exactly_one_more_shot()
    {
        // The simulated client never rewards after a close; stand in for one that does, in that order.
        var trace = Run(
            Level,
            1400,
            [.. ThreeMisses, .. Click(920, YesX, OfferButtonsY), Ad(932, "close"), .. Miss(1010)],
            beforeFrame: (session, frame) =>
            {
                // The reward comes 18 frames after the close at 932, and on two successive frames,
                // so that a repeated report is tried as well.
                if (frame is 950 or 951)
                {
                    // Raised directly on the graphs of the ads object, past the simulated client,
                    // before that frame's input is read.
                    session.Graphs.RaiseCustomEvent(session.Scene.Find("ads")!, "On Rewarded Ad Finished", [Cannonade.Game.Ads.AdsForGraphs.EventArgument]);
                }
            });

        // One revive_used for two rewards: the second report changes nothing, and the four cannons
        // below confirm it.
        Assert.Equal(["level_start", "revive_offered", "revive_used", "level_fail"], trace.AnalyticsNames);
        Assert.Equal(4, trace.CopiesOf("cannon").Count());
    }

    [Fact]
    public void Closing_the_ad_without_a_reward_fails_the_level()
    {
        // A reward 18 frames after a close still counts, so the failure cannot be immediate.
        // Ending at 1200 leaves 268 frames after the close for it to come.
        var trace = Run(Level, 1200, [.. ThreeMisses, .. Click(920, YesX, OfferButtonsY), Ad(932, "close")]);

        // No revive_declined here: that event belongs to the No button, not to an ad closed early.
        Assert.Equal(["level_start", "revive_offered", "level_fail"], trace.AnalyticsNames);
        Assert.Equal(3, trace.CopiesOf("cannon").Count());
    }

    [Fact]
    public void An_ad_that_fails_to_show_fails_the_level_once()
    {
        // The ad still loads, so the offer is made; only showing it fails, after the player has
        // accepted.
        var failing = new SimulatedNetworkSettings().WithFlag("--ad-show-failure-rewarded", "true");
        var trace = Run(Level, 1200, [.. ThreeMisses, .. Click(920, YesX, OfferButtonsY)], failing);

        // The failure reaches the rules twice in this run. That makes the single level_fail below
        // a real check: the second report must not fail the level again.
        Assert.Equal(2, trace.CustomEvents.Count(e => e.Name == "Revive Show Failed"));
        Assert.Equal(["level_start", "revive_offered", "level_fail"], trace.AnalyticsNames);
        Assert.True(trace.ActiveAtEnd("failedPanel"));
    }

    [Fact]
    public void The_pause_button_stands_the_level_still_until_resume()
    {
        // Paused by the click at 20, shot at on frames 100 to 102, resumed by the click at 200.
        // The shot uses the winning aim, so had it been fired it would leave a ball in the trace.
        var trace = Run(Level, 400, [.. Click(20, 1210, 40), """{"frame": 100, "x": 880, "y": 120, "down": true}""", """{"frame": 102, "up": true}""", .. Click(200, 640, 300)]);

        // The shot during the pause was never seen; after Resume the cannon is still loaded.
        Assert.DoesNotContain(trace.CustomEvents, e => e.Name == "Shot Fired");
        Assert.Empty(trace.CopiesOf("ball"));
        Assert.False(trace.ActiveAtEnd("pausePanel"));
        // A spent shot would have brought a second cannon.
        Assert.Single(trace.CopiesOf("cannon"));
    }

    [Fact]
    public void A_level_run_gives_the_same_trace_twice()
    {
        // The script takes the revive, so misses, offer, ad and reload all fall inside the
        // compared run.
        string[] script = [.. ThreeMisses, .. Click(920, YesX, OfferButtonsY), Ad(930, "watch"), Ad(932, "close")];
        // The raw text of each line is compared, so the slightest difference in a number or in the
        // order of objects or events counts. Anything taken from the clock or from unseeded chance
        // would break this.
        var first = string.Join('\n', Run(Level, 1100, script).Lines.Select(line => line.GetRawText()));
        var second = string.Join('\n', Run(Level, 1100, script).Lines.Select(line => line.GetRawText()));
        Assert.Equal(first, second);
    }
    // A pause asked for as Esc or a lost window focus asks: raised on the rules whatever is on screen.
    [Theory]
    [InlineData("aiming", 40, true)]
    [InlineData("the complete panel", 220, false)]
    [InlineData("the failed panel", 1300, false)]
    [InlineData("the revive offer", 960, false)]
    [InlineData("the shot after a revive", 1000, true)]
    public void A_pause_opens_only_in_play_never_over_a_panel_and_the_pause_button_shows_only_then(string moment, int frames, bool pauses)
    {
        // The last arm serves both the failed panel and the revive offer. They share the three
        // misses and part only by the ad settings and the run length.
        string[] script = moment switch
        {
            "aiming" => [],
            "the complete panel" => ["""{"frame": 5, "x": 880, "y": 120, "down": true}""", """{"frame": 7, "up": true}"""],
            "the shot after a revive" => [.. ThreeMisses, .. Click(920, YesX, OfferButtonsY), Ad(930, "watch"), Ad(932, "close")],
            _ => [.. ThreeMisses],
        };
        var trace = Run(
            Level,
            frames,
            script,
            moment == "the failed panel" ? NoRewardedFill : null,
            beforeFrame: (session, frame) =>
            {
                // Twenty frames before the end, when the moment must already be reached: for the
                // offer 940, for the shot after a revive 980, which is 48 frames after the ad
                // closes.
                if (frame == frames - 20)
                {
                    session.Graphs.RaiseCustomEvent(session.Scene.Find("rules")!, "Pause", []);
                }
            });

        Assert.Equal(pauses, trace.ActiveAtEnd("pausePanel"));
        // The button stays active under an open pause panel, so one expected value serves both
        // checks.
        Assert.Equal(pauses, trace.ActiveAtEnd("pauseButton"));
        // A refused pause must also leave the offer standing, not close it.
        Assert.Equal(moment == "the revive offer", trace.ActiveAtEnd("revivePanel"));
    }
}
