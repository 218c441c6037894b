/*
 * Checks IsLoaded of full-screen ads against a table of short scripts. Rows crosses the table with
 * the two full-screen formats, and the table test plays each script on a fresh client, noting the
 * state after every step and comparing the whole history at the end. A separate test checks that
 * the state is already set when the Loaded handlers run.
 */
using Cannonade.AdClient;

namespace Cannonade.AdClient.Tests;

public sealed class LoadedStateTests
{
    /// <summary>
    /// Steps, one word each, and the loaded state after each. "half" advances half the load
    /// latency; "advance" a whole one and more.
    /// </summary>
    private static readonly (string Rule, bool Fill, string Steps, string LoadedAfterEach)[] Table =
    [
        ("false at creation", true, "create", "false"),
        ("true once the client reports it loaded", true, "create load half half", "false false false true"),
        ("false as soon as show is called", true, "create load advance show", "false false true false"),
        ("still false after the close", true, "create load advance show close advance", "false false true false false false"),
        ("a second show after one load finds it false", true, "create load advance show close show", "false false true false false false"),
        ("a failed load leaves it false", false, "create load advance", "false false false"),
        ("destroy leaves it true", true, "create load advance destroy", "false false true true"),
        ("destroy leaves it false after a show", true, "create load advance show destroy", "false false true false false"),
        ("destroyed while loading: the report is dropped", true, "create load destroy advance", "false false false false"),
        ("show before loading leaves it false", true, "create show advance", "false false false"),
        ("a new load after a show makes it true again", true, "create load advance show close load advance", "false false true false false false true"),
    ];

    /// <summary>
    /// Gives 22 cases, the 11 rules for each of two formats. Banners stay out because the steps
    /// need a FullScreenAd, with Show and IsLoaded.
    /// </summary>
    public static TheoryData<string, AdFormat, bool, string, string> Rows()
    {
        var rows = new TheoryData<string, AdFormat, bool, string, string>();
        foreach (var format in new[] { AdFormat.Interstitial, AdFormat.Rewarded })
        {
            foreach (var (rule, fill, steps, loaded) in Table)
            {
                rows.Add(rule, format, fill, steps, loaded);
            }
        }
        return rows;
    }

    [Theory]
    [MemberData(nameof(Rows))]
    public void Loaded_state_follows_the_table(string rule, AdFormat format, bool fill, string steps, string loadedAfterEach)
    {
        // The latency of 0.5 s matches the steps: two halves of 0.25 s reach it exactly, since
        // these fractions have no rounding error in binary, and "advance" with its 1 s passes it.
        using var run = new TestRun(TestRun.AllFormats(s => s with { Fill = fill, LoadLatencySeconds = 0.5f }));
        // Stays null until a "create" step, so every row of the table has to begin with one.
        FullScreenAd? ad = null;
        var seen = new List<string>();
        foreach (var step in steps.Split(' '))
        {
            switch (step)
            {
                case "create": ad = run.Create(format); break;
                case "load": ad!.Load(new AdRequest()); break;
                case "half": run.Client.Advance(0.25f); break;
                case "advance": run.Client.Advance(1f); break;
                case "show": ad!.Show(); break;
                // Throws when nothing is presented, so a row may use "close" only after a show
                // that succeeded.
                case "close": run.Client.Presented!.Close(); break;
                case "destroy": ad!.Destroy(); break;
                // A misspelt step fails the test instead of passing as a step that changes
                // nothing.
                default: throw new ArgumentException($"Unknown step {step} in row \"{rule}\".");
            }
            // Read straight after the step, with no Advance in between, so a change that comes
            // only with a later notification is not credited to this step. For "create load half
            // half" the list becomes false, false, false, true.
            seen.Add(ad!.IsLoaded ? "true" : "false");
        }
        Assert.Equal(loadedAfterEach, string.Join(' ', seen));
    }

    [Theory]
    [InlineData(AdFormat.Interstitial)]
    [InlineData(AdFormat.Rewarded)]
    public void Loaded_state_is_set_before_the_loaded_handlers_run(AdFormat format)
    {
        using var run = new TestRun();
        var ad = run.Create(format);
        // Null until the handler runs, and Assert.True fails on null, so a handler that is never
        // called cannot pass for a loaded ad.
        bool? inHandler = null;
        ad.Loaded += (sender, _) => inHandler = ((FullScreenAd)sender!).IsLoaded;
        ad.Load(new AdRequest());
        run.Client.Advance(1f);
        Assert.True(inHandler);
    }
}
