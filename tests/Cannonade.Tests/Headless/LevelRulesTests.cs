/*
 * Plays the level scene headlessly with scripted shots and ad actions, then judges the outcome
 * from the trace alone. Run starts a fresh session, plays a number of frames and returns the
 * parsed trace lines; Events flattens these into events with their frame, and Names reduces one
 * event type to its names in order. The tests compare those sequences, and some look at the
 * objects in the last trace line to see whether the level was reloaded or the run ended. Script
 * frames must fit the level's delays, so a changed delay can call for new frame numbers here.
 */
namespace Cannonade.Tests.Headless;

using System.Numerics;
using System.Text;
using System.Text.Json;
using Cannonade.Headless;
using Cannonade.Session;
using Cannonade.Tracing;

/// <summary>The level's graphs end to end: a hit leads to an interstitial and a new attempt; a miss offers the revive ad, whose outcome decides the run.</summary>
public sealed class LevelRulesTests
{
    private static readonly string Level = Path.Combine(AppContext.BaseDirectory, "content", "scenes", "level.json");

    // A weak shot to the left: it misses, the miss is reported 4 s after the launch, the ad shows 1.5 s later.
    private static string[] Script(params string[] adLines) =>
    [
        """{"frame": 40, "x": 60, "y": 500, "down": true}""",
        """{"frame": 42, "up": true}""",
        .. adLines,
    ];

    /// <summary>
    /// Plays the script in a session of its own and returns one element per trace line, in file
    /// order. Leaving ads null passes no network settings to the session.
    /// </summary>
    private static List<JsonElement> Run(int frames, string[] script, Cannonade.AdClient.SimulatedNetworkSettings? ads = null)
    {
        var size = new Vector2(1280, 720);
        using var session = GameSession.Start(Level, size, logToConsole: false, ads);
        var path = Path.GetTempFileName();
        try
        {
            // The writer has to be disposed before the file is read below, so that the trace is
            // complete and the file closed. That is why this using has its own block.
            using (var trace = new TraceWriter(File.Create(path)))
            {
                // The pointer starts in the middle of the view, (640, 360), until a script line
                // moves it.
                new HeadlessRunner(session, InputScript.Parse(script, "script", size / 2), trace).Run(frames);
            }

            // The JSON documents are not disposed, because the returned elements go on reading
            // from them.
            return [.. File.ReadAllLines(path).Select(line => JsonDocument.Parse(line).RootElement)];
        }
        finally
        {
            File.Delete(path);
        }
    }

    private static IEnumerable<(int Frame, JsonElement Event)> Events(List<JsonElement> trace) =>
        trace.SelectMany(line => line.GetProperty("events").EnumerateArray().Select(e => (line.GetProperty("frame").GetInt32(), e)));

    /// <summary>
    /// Events without a "name", such as those of the ads, are listed by their "what". An event of
    /// the chosen type with neither property makes this throw.
    /// </summary>
    private static IEnumerable<string> Names(List<JsonElement> trace, string type) =>
        Events(trace).Where(e => e.Event.GetProperty("type").GetString() == type).Select(e => e.Event.TryGetProperty("name", out var n) ? n.GetString()! : e.Event.GetProperty("what").GetString()!);

    [Fact]
    public void Watching_the_revive_ad_to_the_end_retries_the_level_without_starting_the_ads_again()
    {
        // The release at frame 42 launches the ball. At 60 frames a second the miss comes around
        // frame 282 (4 s) and the ad around frame 372 (1.5 s more), so the action at frame 390
        // finds it showing.
        var trace = Run(420, Script("""{"frame": 390, "ad": "watch"}""", """{"frame": 392, "ad": "close"}"""));

        // Closing the ad raises the skipped event even after it was watched to the end. The run
        // must still go on, as the second level_start below shows.
        Assert.Equal(["Shot Missed", "On Rewarded Ad Finished", "On Rewarded Ad Skipped"], Names(trace, "customEvent"));
        Assert.Equal(["level_start", "revive_used", "level_start"], Names(trace, "analytics"));
        // Two attempts but a single initialize and banner: the reload must not set the ads up
        // again.
        Assert.Single(Names(trace, "ad"), what => what == "initialize");
        Assert.Single(Names(trace, "ad"), what => what == "createBanner");
        var reviveEvents = Events(trace).Where(e => e.Event.GetProperty("type").GetString() == "customEvent" && e.Event.GetProperty("target").GetString() == "ads");
        Assert.All(reviveEvents, e => Assert.Equal([Cannonade.AdClient.AdUnitId.TestRewarded], e.Event.GetProperty("args").EnumerateArray().Select(a => a.GetString())));

        // The last line shows the reloaded level: the ads object comes first in the list, and the
        // ball of the first attempt is gone.
        var last = trace[^1].GetProperty("objects").EnumerateArray().ToArray();
        Assert.Equal("ads", last[0].GetProperty("id").GetString());
        Assert.DoesNotContain(last, o => o.GetProperty("template").GetString() == "ball");
    }

    [Fact]
    public void Closing_the_revive_ad_early_ends_the_run()
    {
        var trace = Run(420, Script("""{"frame": 390, "ad": "close"}"""));

        Assert.Equal(["Shot Missed", "On Rewarded Ad Skipped"], Names(trace, "customEvent"));
        Assert.Equal(["level_start", "run_over"], Names(trace, "analytics"));
        // The cannon missing from the last frame is the sign that the run ended rather than
        // restarted.
        Assert.DoesNotContain(trace[^1].GetProperty("objects").EnumerateArray(), o => o.GetProperty("id").GetString() == "cannon");
    }

    [Fact]
    public void A_revive_ad_that_fails_to_show_tells_the_graphs_twice_and_ends_the_run()
    {
        var failing = new Cannonade.AdClient.SimulatedNetworkSettings().WithFlag("--ad-show-failure-rewarded", "true");
        // The script has no ad action, as no ad comes up to be watched or closed. The 520 frames
        // leave about 150 after the ad is due near frame 372.
        var trace = Run(520, Script(), failing);

        Assert.Equal(["Shot Missed", "On Rewarded Ad Failed", "On Rewarded Ad Failed"], Names(trace, "customEvent"));
        Assert.DoesNotContain(trace[^1].GetProperty("objects").EnumerateArray(), o => o.GetProperty("id").GetString() == "cannon");
    }

    [Fact]
    public void A_miss_with_no_revive_ad_to_offer_ends_the_run_instead_of_waiting_for_good()
    {
        // With no fill there is no rewarded ad to show, so neither a finished, skipped nor failed
        // event can arrive to end the run. The level has to reach run_over by itself.
        var unfilled = new Cannonade.AdClient.SimulatedNetworkSettings().WithFlag("--ad-fill-rewarded", "false");
        var trace = Run(520, Script(), unfilled);

        Assert.Equal(["Shot Missed"], Names(trace, "customEvent"));
        Assert.Equal(["level_start", "run_over"], Names(trace, "analytics"));
        Assert.DoesNotContain(Names(trace, "ad"), what => what == "show");
        Assert.DoesNotContain(trace[^1].GetProperty("objects").EnumerateArray(), o => o.GetProperty("id").GetString() == "cannon");
    }

    [Fact]
    public void Hitting_the_target_is_recorded_and_an_interstitial_shows_before_the_next_attempt()
    {
        // The close at frame 260 only works if the interstitial is up by then, so the target must
        // be hit by frame 110. The 40 frames after it leave time for the next attempt to start.
        var trace = Run(300,
        [
            """{"frame": 5, "x": 880, "y": 120, "down": true}""",
            """{"frame": 7, "up": true}""",
            """{"frame": 260, "ad": "close"}""",
        ]);

        // Single also fails on a second match, so this checks that the hit is recorded once.
        var hit = Events(trace).Single(e => e.Event.GetProperty("type").GetString() == "analytics" && e.Event.GetProperty("name").GetString() == "target_hit");
        Assert.Equal("target", hit.Event.GetProperty("parameters").GetProperty("target").GetString());
        Assert.Equal(["Level Won"], Names(trace, "customEvent"));
        var show = Events(trace).Single(e => e.Event.GetProperty("type").GetString() == "ad" && e.Event.GetProperty("what").GetString() == "show");
        Assert.Equal("interstitial", show.Event.GetProperty("format").GetString());
        Assert.Equal(hit.Frame + 150, show.Frame); // 2.5 s after the hit
        // The ad is destroyed in the same frame as the scripted close.
        Assert.Contains(Events(trace), e => e.Frame == 260 && e.Event.GetProperty("type").GetString() == "ad" && e.Event.GetProperty("what").GetString() == "destroy");
        Assert.Equal(["level_start", "target_hit", "level_start"], Names(trace, "analytics"));
    }

    [Fact]
    public void Every_analytics_event_is_followed_by_its_log_line()
    {
        // Events of all frames are joined into one array, so the log line has to be the very next
        // event. An analytics event at the end of the array would fail the test with an index
        // error.
        var events = Events(Run(420, Script("""{"frame": 390, "ad": "close"}"""))).Select(e => e.Event).ToArray();
        for (var i = 0; i < events.Length; i++)
        {
            if (events[i].GetProperty("type").GetString() == "analytics")
            {
                Assert.Equal("log", events[i + 1].GetProperty("type").GetString());
                Assert.Equal("Send analytics event : " + events[i].GetProperty("name").GetString(), events[i + 1].GetProperty("message").GetString());
            }
        }
    }

    [Fact]
    public void A_run_with_ad_actions_gives_the_same_trace_twice()
    {
        var script = Script("""{"frame": 390, "ad": "watch"}""", """{"frame": 392, "ad": "close"}""");
        // Raw text is compared, so a difference in property order or number formatting counts as
        // well as one in values. Each call to Run starts a new session, so nothing carries over
        // from the first.
        var first = string.Join('\n', Run(420, script).Select(e => e.GetRawText()));
        var second = string.Join('\n', Run(420, script).Select(e => e.GetRawText()));
        Assert.Equal(first, second);
    }
}
