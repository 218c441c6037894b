/*
 * Checks how the simulated ad network's settings are built and refused, whether they come from
 * defaults, JSON text, a file on disk or command-line flags. The valid routes end in a
 * SimulatedNetworkSettings with one SimulatedFormatSettings per format, which the tests compare by
 * value, so a property the input did not name must still hold its default. JSON and file faults
 * surface as AdSettingsException, flag faults as ArgumentException. Messages are pinned word for
 * word, or by prefix where the rest is left open. The tests share no state, and the one that
 * writes to disk removes its folder afterwards.
 */
using Cannonade.AdClient;

namespace Cannonade.AdClient.Tests;

public sealed class SettingsTests
{
    [Fact]
    public void Defaults_fill_everything_after_half_a_second_without_show_failure()
    {
        // Walking the enum's values, not a fixed list, means a format added to AdFormat is checked
        // here too.
        foreach (var format in Enum.GetValues<AdFormat>())
        {
            var settings = SimulatedNetworkSettings.Default.For(format);
            Assert.True(settings.Fill);
            Assert.Equal(0.5f, settings.LoadLatencySeconds);
            Assert.False(settings.ShowFailure);
        }
    }

    [Fact]
    public void A_file_sets_what_it_names_and_leaves_the_rest_at_defaults()
    {
        // The three formats cover three cases: banner is absent, interstitial sets two of its
        // three keys, and rewarded sets one.
        var settings = SimulatedNetworkSettings.Parse(
            """
            {
              "interstitial": { "loadLatencySeconds": 1.25, "showFailure": true },
              "rewarded": { "fill": false }
            }
            """,
            "ads.json");

        Assert.Equal(SimulatedFormatSettings.Default, settings.Banner);
        // Fill is not named in the JSON, so it must still be true here; 1.25 has an exact float
        // value, so plain equality holds.
        Assert.Equal(new SimulatedFormatSettings { LoadLatencySeconds = 1.25f, ShowFailure = true }, settings.Interstitial);
        Assert.Equal(new SimulatedFormatSettings { Fill = false }, settings.Rewarded);
        // An empty object is valid input and equals the defaults, unlike empty text, which is
        // refused as malformed.
        Assert.Equal(SimulatedNetworkSettings.Default, SimulatedNetworkSettings.Parse("{}", "ads.json"));
    }

    [Theory]
    [InlineData("""{"rewarded": {"fil": true}}""", "ads.json: $.rewarded.fil: unknown key, expected one of fill, loadLatencySeconds, showFailure")]
    [InlineData("""{"video": {}}""", "ads.json: $.video: unknown key, expected one of banner, interstitial, rewarded")]
    [InlineData("""{"rewarded": {"fill": "yes"}}""", "ads.json: $.rewarded.fill: expected true or false, found \"yes\"")]
    [InlineData("""{"banner": {"showFailure": 1}}""", "ads.json: $.banner.showFailure: expected true or false, found 1")]
    [InlineData("""{"banner": {"loadLatencySeconds": -1}}""", "ads.json: $.banner.loadLatencySeconds: expected a number of seconds, not negative, found -1")]
    [InlineData("""{"banner": {"loadLatencySeconds": "0.5"}}""", "ads.json: $.banner.loadLatencySeconds: expected a number of seconds, not negative, found \"0.5\"")]
    [InlineData("""{"banner": {"loadLatencySeconds": 1e999}}""", "ads.json: $.banner.loadLatencySeconds: expected a number of seconds, not negative, found 1e999")]
    [InlineData("""{"banner": 3}""", "ads.json: $.banner: expected an object with the keys fill, loadLatencySeconds, showFailure, found 3")]
    [InlineData("""{"banner": [true]}""", "ads.json: $.banner: expected an object with the keys fill, loadLatencySeconds, showFailure, found an array")]
    [InlineData("""[]""", "ads.json: $: expected an object with the keys banner, interstitial, rewarded, found an array")]
    [InlineData("""null""", "ads.json: $: expected an object with the keys banner, interstitial, rewarded, found null")]
    [InlineData("""{"banner": {"fill": true, "fill": false}}""", "ads.json: $.banner.fill: duplicate key, expected each key once")]
    [InlineData("""{"banner": {"fi\ud800ll": true}}""", "ads.json: $.banner: key 1 holds an escape that is no text (a lone surrogate such as \\ud800); expected one of the known keys")]
    [InlineData("""{"\udc00": {}}""", "ads.json: $: key 1 holds an escape that is no text (a lone surrogate such as \\ud800); expected one of the known keys")]
    public void Invalid_settings_name_the_file_the_path_and_what_was_expected(string json, string message)
    {
        var thrown = Assert.Throws<AdSettingsException>(() => SimulatedNetworkSettings.Parse(json, "ads.json"));
        Assert.Equal(message, thrown.Message);
        Assert.Equal("ads.json", thrown.SourceName);
    }

    /// <summary>
    /// Here the text itself is broken, so the place is a line and a byte, both counted from 1. In
    /// the second case the comma after true is byte 25 and the brace that may not follow it is byte
    /// 26. In the third, counting restarts after the line break: tru fills bytes 13 to 15, and the
    /// fault shows at byte 16, where the word stops short.
    /// </summary>
    [Theory]
    [InlineData("", "$ (line 1, byte 1)")]
    [InlineData("{\"banner\": {\"fill\": true,}}", "$ (line 1, byte 26)")]
    [InlineData("{\n  \"banner\": tru\n}", "$ (line 2, byte 16)")]
    [InlineData("{\"banner\": {}} {}", "$ (line 1, byte 16)")]
    [InlineData("{\"banner\": {} // no comments\n}", "$ (line 1, byte 15)")]
    public void Malformed_json_gives_one_line_naming_file_and_place(string json, string where)
    {
        var thrown = Assert.Throws<AdSettingsException>(() => SimulatedNetworkSettings.Parse(json, "ads.json"));
        // Just the start is compared, as the reason after the last colon is free to vary; it must
        // still fit on one line.
        Assert.StartsWith($"ads.json: {where}: expected well-formed JSON: ", thrown.Message, StringComparison.Ordinal);
        Assert.DoesNotContain('\n', thrown.Message);
        // For malformed text JsonPath carries the place as well as the root, so it equals the
        // whole of where.
        Assert.Equal(where, thrown.JsonPath);
    }

    [Fact]
    public void Load_reads_a_file_and_names_it_in_errors()
    {
        // The system picks a unique folder name, so test runs at the same time do not meet in one
        // folder.
        var folder = Directory.CreateTempSubdirectory("ad-settings-");
        try
        {
            var good = Path.Combine(folder.FullName, "good.json");
            File.WriteAllText(good, """{"rewarded": {"showFailure": true}}""");
            Assert.True(SimulatedNetworkSettings.Load(good).Rewarded.ShowFailure);

            var bad = Path.Combine(folder.FullName, "bad.json");
            File.WriteAllText(bad, """{"rewarded": {"showFailure": "no"}}""");
            var thrown = Assert.Throws<AdSettingsException>(() => SimulatedNetworkSettings.Load(bad));
            // The source name in the message is the full path given to Load, where Parse uses the
            // name its caller passes.
            Assert.Equal($"{bad}: $.rewarded.showFailure: expected true or false, found \"no\"", thrown.Message);

            var missing = Path.Combine(folder.FullName, "missing.json");
            // A file that cannot be read must arrive as the same exception type as bad content,
            // since Assert.Throws accepts no other type, not even a derived one.
            thrown = Assert.Throws<AdSettingsException>(() => SimulatedNetworkSettings.Load(missing));
            Assert.StartsWith($"{missing}: $: expected a readable file: ", thrown.Message, StringComparison.Ordinal);
            Assert.DoesNotContain('\n', thrown.Message);
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }

    [Fact]
    public void Flags_override_one_setting_of_one_format()
    {
        // WithFlag returns the settings to go on with, so the calls chain. The three rewarded
        // flags go false, true, false and must end at false, with the banner and interstitial
        // changes between them kept.
        var settings = SimulatedNetworkSettings.Default
            .WithFlag("--ad-fill-rewarded", "false")
            .WithFlag("--ad-latency-banner", "0.25")
            .WithFlag("--ad-show-failure-interstitial", "true")
            .WithFlag("--ad-fill-rewarded", "true")
            .WithFlag("--ad-fill-rewarded", "false");

        Assert.Equal(new SimulatedFormatSettings { LoadLatencySeconds = 0.25f }, settings.Banner);
        Assert.Equal(new SimulatedFormatSettings { ShowFailure = true }, settings.Interstitial);
        Assert.Equal(new SimulatedFormatSettings { Fill = false }, settings.Rewarded);
        // A flag counts as an ad flag when it names both a known setting and a known format:
        // --ad-fill lacks the format, and video is not one.
        Assert.True(SimulatedNetworkSettings.IsFlag("--ad-show-failure-rewarded"));
        Assert.False(SimulatedNetworkSettings.IsFlag("--ad-fill"));
        Assert.False(SimulatedNetworkSettings.IsFlag("--ad-fill-video"));
        Assert.False(SimulatedNetworkSettings.IsFlag("--frames"));
    }

    /// <summary>
    /// The values are read strictly: True with a capital is no boolean, 0,5 must not pass with its
    /// comma taken as a group separator, and Infinity is refused although .NET's float parsing can
    /// accept that word.
    /// </summary>
    [Theory]
    [InlineData("--ad-fill-video", "true", "Unknown ad flag \"--ad-fill-video\": expected --ad-fill-FORMAT, --ad-latency-FORMAT or --ad-show-failure-FORMAT with FORMAT banner, interstitial or rewarded.")]
    [InlineData("--ad-fill-banner", "yes", "Ad flag --ad-fill-banner: expected true or false, found \"yes\".")]
    [InlineData("--ad-show-failure-rewarded", "True", "Ad flag --ad-show-failure-rewarded: expected true or false, found \"True\".")]
    [InlineData("--ad-latency-rewarded", "-0.5", "Ad flag --ad-latency-rewarded: expected a number of seconds, not negative, found \"-0.5\".")]
    [InlineData("--ad-latency-rewarded", "0,5", "Ad flag --ad-latency-rewarded: expected a number of seconds, not negative, found \"0,5\".")]
    [InlineData("--ad-latency-rewarded", "Infinity", "Ad flag --ad-latency-rewarded: expected a number of seconds, not negative, found \"Infinity\".")]
    public void Bad_flags_are_refused_in_one_line(string flag, string value, string message)
    {
        // Assert.Throws wants exactly ArgumentException, so the ArgumentOutOfRangeException that a
        // negative latency raises in code would fail here. The exact message also rules out a
        // parameter name, which .NET would append to it.
        var thrown = Assert.Throws<ArgumentException>(() => SimulatedNetworkSettings.Default.WithFlag(flag, value));
        Assert.Equal(message, thrown.Message);
    }

    [Fact]
    public void A_negative_latency_cannot_be_set_in_code()
    {
        // The check sits in the property's initialiser, so even settings built without Parse or
        // WithFlag cannot hold a negative latency.
        Assert.Throws<ArgumentOutOfRangeException>(() => new SimulatedFormatSettings { LoadLatencySeconds = -0.1f });
    }
}
