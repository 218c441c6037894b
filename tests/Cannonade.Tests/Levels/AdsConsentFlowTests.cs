/*
 * Plays the menu scene on a temporary data folder and checks how the consent answer governs ad
 * loading, analytics records and uploads. Scripted clicks stand in for the player, and
 * playerCanBeAsked separates a start that may show the question from one that may not. Results are
 * read from the trace, from the saved data and analytics files, and from the session's upload
 * state sampled before each frame. Some tests run twice on the same folder, since the second start
 * must find what the first one saved.
 */
namespace Cannonade.Tests.Levels;

using System.Numerics;
using System.Text.Json;
using Cannonade.AdClient;
using Cannonade.Session;
using static Cannonade.Tests.Levels.LevelRun;

/// <summary>The ads-consent question on a first start: asked once in a window, never in a headless run.</summary>
public sealed class AdsConsentFlowTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so each theory row starts with an empty
    /// folder and no saved answer.
    /// </summary>
    private readonly string data = Directory.CreateTempSubdirectory("cannonade-consent-").FullName;

    /// <summary>
    /// The x position picks the button: 490 gives the personalised answer, 790 the non-personalised
    /// one. The kind text is only a failure message.
    /// </summary>
    [Theory]
    [InlineData(490, true, "personalised")]
    [InlineData(790, false, "non-personalised")]
    public void A_first_start_that_can_ask_holds_the_ads_until_the_answer_which_is_saved_and_sent(int x, bool personalised, string kind)
    {
        var trace = Run("menu.json", 60, Click(10, x, 400), dataDirectory: data, playerCanBeAsked: true);

        // The click starts at frame 10, and frame 12 is the dividing line: no ad may be loaded
        // before it, and a banner must be loaded from it on.
        Assert.DoesNotContain(trace.AdActivity, a => a.Frame < 12 && a.What == "loaded");
        Assert.Contains(trace.AdActivity, a => a.Frame >= 12 && a.What == "loaded" && a.Format == "banner");
        var consent = trace.Single("consent");
        Assert.Equal(personalised, consent.Parameters.GetProperty("personalised_ads").GetBoolean());
        Assert.False(trace.ActiveAtEnd("consentPanel"), kind);
        Assert.True(trace.ActiveAtEnd("title"));
        var settings = Saved().GetProperty("settings");
        Assert.True(settings.GetProperty("adsConsentAnswered").GetBoolean());
        Assert.Equal(personalised, settings.GetProperty("personalisedAds").GetBoolean());

        // Asked once: the next start takes the saved answer.
        var again = Run("menu.json", 5, [], dataDirectory: data, playerCanBeAsked: true);
        Assert.False(again.ActiveAtEnd("consentPanel"));
        Assert.DoesNotContain("consent", again.AnalyticsNames);
    }

    /// <summary>
    /// Records are expected only in the row where the question is answered and statistics are on.
    /// The other two rows show that neither an unanswered question nor an answer with statistics
    /// off writes anything.
    /// </summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    [InlineData(true, false)]
    public void The_first_start_question_covers_analytics_and_nothing_is_recorded_before_the_answer(bool answer, bool statisticsOn)
    {
        // The question comes with play statistics off, so the player turns them on; then, maybe, the ads answer.
        string[] script = [.. statisticsOn ? Click(10, 640, 340) : [], .. answer ? Click(40, 490, 400) : []];

        var trace = Run("menu.json", 70, script, dataDirectory: data, playerCanBeAsked: true);

        // A file that was never created counts as no records.
        var records = File.Exists(Path.Combine(data, "analytics.jsonl")) ? File.ReadAllLines(Path.Combine(data, "analytics.jsonl")) : [];
        Assert.Equal(answer && statisticsOn, records.Length > 0);
        Assert.Equal(answer && statisticsOn, records.Any(line => line.Contains("\"consent\"", StringComparison.Ordinal)));
        // The panel has one variant per statistics state. The one matching the row must still be
        // open if no answer was given, and closed otherwise.
        Assert.Equal(!answer, trace.ActiveAtEnd(statisticsOn ? "consentStatsOn" : "consentStatsOff"));
        // A missing setting reads as true, so the rows with statistics off pass only if false was
        // really written to the file, even when the question was left unanswered.
        Assert.Equal(statisticsOn, Saved().GetProperty("settings").TryGetProperty("analytics", out var on) ? on.GetBoolean() : true);
    }

    [Theory]
    [InlineData(false, false, false)]
    [InlineData(true, false, false)]
    [InlineData(true, true, true)]
    public void The_uploads_start_only_from_an_answer_that_turned_play_statistics_on(bool answer, bool statisticsOn, bool uploading)
    {
        // An address nothing listens on: the uploader only ever retries, and the test reads whether it may send.
        var collector = new Cannonade.Analytics.Uploading.UploadSettings(new Uri("http://127.0.0.1:9/"), "write-key");
        string[] script = [.. statisticsOn ? Click(10, 640, 340) : [], .. answer ? Click(40, 490, 400) : []];
        var states = new List<bool>();

        Run("menu.json", 70, script, dataDirectory: data, playerCanBeAsked: true, upload: collector, beforeFrame: (session, frame) => states.Add(session.IsUploading));

        // The first 40 samples come before the answer click at frame 40. In the last row
        // statistics are turned on from frame 10, yet uploading must stay off until the answer.
        Assert.All(states.Take(40), state => Assert.False(state));
        Assert.Equal(uploading, states[^1]);
    }

    [Fact]
    public void The_uploads_stop_and_start_again_with_the_play_statistics_setting_after_the_answer()
    {
        var collector = new Cannonade.Analytics.Uploading.UploadSettings(new Uri("http://127.0.0.1:9/"), "write-key");
        // This first run only prepares the folder: statistics on and the question answered. The
        // second run can then upload from its first frame.
        Run("menu.json", 70, [.. Click(10, 640, 340), .. Click(40, 490, 400)], dataDirectory: data, playerCanBeAsked: true);
        var states = new List<bool>();

        Run("menu.json", 5, [], dataDirectory: data, playerCanBeAsked: true, upload: collector, beforeFrame: (session, frame) =>
        {
            // The state is read before the setting is changed, so a change shows one frame later.
            // Frame 2 still reads true and then switches statistics off, frame 3 reads false and
            // switches them on again, and frame 4 reads true.
            states.Add(session.IsUploading);
            session.SavedData.SetSetting(Cannonade.Game.Progress.GameSettings.AnalyticsName, frame != 2);
        });

        Assert.Equal([true, true, true, false, true], states);
    }

    [Fact]
    public void A_headless_run_on_an_unanswered_data_folder_never_asks_loads_as_before_and_saves_no_answer()
    {
        File.WriteAllText(Path.Combine(data, "saved-data.json"), """{"format": 1, "levels": {}, "settings": {"personalisedAds": false, "adsConsentAnswered": false}}""");

        var trace = Run("menu.json", 60, [], dataDirectory: data);

        Assert.False(trace.ActiveAtEnd("consentPanel"));
        Assert.True(trace.ActiveAtEnd("title"));
        Assert.Contains(trace.AdActivity, a => a.What == "loaded" && a.Format == "banner");
        Assert.DoesNotContain("consent", trace.AnalyticsNames);
        // The default used for loading must not be stored as if the player had chosen it, or a
        // later start in a window would not ask.
        Assert.False(Saved().GetProperty("settings").GetProperty("adsConsentAnswered").GetBoolean());
    }

    /// <summary>
    /// Null means no saved file: the consent is then Unknown if the player can be asked and
    /// NonPersonalised if not. A saved answer is used in both cases.
    /// </summary>
    [Theory]
    [InlineData(null, false, AdConsent.NonPersonalised)]
    [InlineData(null, true, AdConsent.Unknown)]
    [InlineData(true, false, AdConsent.Personalised)]
    [InlineData(true, true, AdConsent.Personalised)]
    [InlineData(false, true, AdConsent.NonPersonalised)]
    public void The_client_starts_with_the_saved_answer_or_the_default_when_nobody_can_be_asked(bool? savedPersonalised, bool playerCanBeAsked, AdConsent expected)
    {
        if (savedPersonalised is { } answer)
        {
            // With three dollar signs only triple braces interpolate, so the JSON's own braces
            // stay text. The value is spelled out because a C# bool would print as "True", which
            // is not valid JSON.
            File.WriteAllText(
                Path.Combine(data, "saved-data.json"),
                $$$"""{"format": 1, "levels": {}, "settings": {"personalisedAds": {{{(answer ? "true" : "false")}}}, "adsConsentAnswered": true}}""");
        }

        // No frame is played: the consent must already be settled when Start returns.
        using var session = GameSession.Start(Path.Combine(LevelsFolder, "menu.json"), new Vector2(1280, 720), logToConsole: false, dataDirectory: data, playerCanBeAsked: playerCanBeAsked);

        Assert.Equal(expected, session.Ads.Consent);
    }

    public void Dispose() => Directory.Delete(data, recursive: true);

    /// <summary>
    /// Reads the file anew on each call, so it shows what was saved up to then, and throws if
    /// nothing was. Clone makes the element independent of its document.
    /// </summary>
    private JsonElement Saved() => JsonDocument.Parse(File.ReadAllText(Path.Combine(data, "saved-data.json"))).RootElement.Clone();
}
