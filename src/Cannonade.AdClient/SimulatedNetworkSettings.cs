using System.Globalization;

namespace Cannonade.AdClient;

/// <summary>How the simulated network treats one ad format. Immutable.</summary>
public sealed record SimulatedFormatSettings
{
    /// <summary>Everything fills, half a second of load latency, shows succeed.</summary>
    public static SimulatedFormatSettings Default { get; } = new();

    /// <summary>True: loads succeed. False: every load ends in a failed-to-load notification (no fill).</summary>
    public bool Fill { get; init; } = true;

    /// <summary>
    /// Game seconds from a load call to its loaded or failed-to-load notification; finite and
    /// not negative. Zero means the next <see cref="AdNetworkClient.Advance"/>.
    /// </summary>
    /// <exception cref="ArgumentOutOfRangeException">Negative, infinite or NaN.</exception>
    public float LoadLatencySeconds
    {
        get;
        init => field = float.IsFinite(value) && value >= 0
            ? value
            : throw new ArgumentOutOfRangeException(nameof(LoadLatencySeconds), value, "Expected a finite number of seconds, not negative.");
    } = 0.5f;

    /// <summary>
    /// True: every show of a loaded ad of this format fails; the client presents nothing and
    /// sends the failed-to-show notification twice, as the mobile client does.
    /// Not used for banners, which are never shown by a call.
    /// </summary>
    public bool ShowFailure { get; init; }
}

/// <summary>
/// The simulated network's settings, one <see cref="SimulatedFormatSettings"/> per format.
/// Immutable; read from a JSON file with <see cref="Load"/> or <see cref="Parse"/>, changed
/// by command-line flags with <see cref="WithFlag"/>.
/// </summary>
/// <remarks>
/// The file is one JSON object; every key may be left out and then keeps its default:
/// <code>
/// {
///   "banner":       { "fill": true,  "loadLatencySeconds": 0.5, "showFailure": false },
///   "interstitial": { "fill": true,  "loadLatencySeconds": 1.0 },
///   "rewarded":     { "fill": false }
/// }
/// </code>
/// Unknown keys, duplicate keys, wrong value types, negative latencies, comments, trailing
/// commas and malformed JSON are errors (<see cref="AdSettingsException"/>).
/// </remarks>
public sealed record SimulatedNetworkSettings
{
    private const string FillFlag = "--ad-fill-";
    private const string LatencyFlag = "--ad-latency-";
    private const string ShowFailureFlag = "--ad-show-failure-";

    /// <summary>Every format fills after 0.5 game seconds and shows without failure.</summary>
    public static SimulatedNetworkSettings Default { get; } = new();

    /// <summary>Settings of banner views.</summary>
    public SimulatedFormatSettings Banner { get; init => field = value ?? throw new ArgumentNullException(nameof(Banner)); } = SimulatedFormatSettings.Default;

    /// <summary>Settings of interstitial ads.</summary>
    public SimulatedFormatSettings Interstitial { get; init => field = value ?? throw new ArgumentNullException(nameof(Interstitial)); } = SimulatedFormatSettings.Default;

    /// <summary>Settings of rewarded ads.</summary>
    public SimulatedFormatSettings Rewarded { get; init => field = value ?? throw new ArgumentNullException(nameof(Rewarded)); } = SimulatedFormatSettings.Default;

    /// <summary>The settings of one format.</summary>
    public SimulatedFormatSettings For(AdFormat format) => format switch
    {
        AdFormat.Banner => Banner,
        AdFormat.Interstitial => Interstitial,
        AdFormat.Rewarded => Rewarded,
        _ => throw new ArgumentOutOfRangeException(nameof(format), format, "Unknown ad format."),
    };

    /// <summary>A copy with the settings of one format replaced.</summary>
    public SimulatedNetworkSettings With(AdFormat format, SimulatedFormatSettings settings) => format switch
    {
        AdFormat.Banner => this with { Banner = settings },
        AdFormat.Interstitial => this with { Interstitial = settings },
        AdFormat.Rewarded => this with { Rewarded = settings },
        _ => throw new ArgumentOutOfRangeException(nameof(format), format, "Unknown ad format."),
    };

    /// <summary>The largest settings file <see cref="Load"/> reads: 64 KiB, hundreds of times a full file.</summary>
    public const int MaxFileBytes = 64 * 1024;

    /// <summary>
    /// Reads a settings file (format in the remarks of this type) of at most <see cref="MaxFileBytes"/>.
    /// Only that much is read, so a device such as /dev/zero fails at once; the path is opened as
    /// given, so a caller that may be handed a FIFO checks the file's kind first (the host does).
    /// </summary>
    /// <exception cref="AdSettingsException">The file cannot be read or is not valid; the message names the file.</exception>
    public static SimulatedNetworkSettings Load(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        string json;
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 1);
            var bytes = new byte[MaxFileBytes + 1];
            var filled = 0;
            int read;
            while (filled < bytes.Length && (read = stream.Read(bytes, filled, bytes.Length - filled)) > 0)
            {
                filled += read;
            }

            if (filled > MaxFileBytes)
            {
                throw new AdSettingsException(path, "$", $"expected a settings file of at most {MaxFileBytes / 1024} KiB");
            }

            json = new System.Text.UTF8Encoding(encoderShouldEmitUTF8Identifier: false).GetString(bytes, 0, filled).TrimStart('\uFEFF');
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new AdSettingsException(path.Replace('\0', '?'), "$", $"expected a readable file: {e.Message}", e);
        }
        return Parse(json, path);
    }

    /// <summary>Reads settings from JSON text; <paramref name="sourceName"/> names it in error messages.</summary>
    /// <exception cref="AdSettingsException">The text is not valid settings.</exception>
    public static SimulatedNetworkSettings Parse(string json, string sourceName)
    {
        ArgumentNullException.ThrowIfNull(json);
        ArgumentNullException.ThrowIfNull(sourceName);
        return SettingsJsonReader.Read(json, sourceName);
    }

    /// <summary>
    /// Whether <paramref name="name"/> is one of the client's command-line flags:
    /// <c>--ad-fill-FORMAT</c> (true or false), <c>--ad-latency-FORMAT</c> (game seconds,
    /// invariant culture, for example 0.25) and <c>--ad-show-failure-FORMAT</c> (true or
    /// false), where FORMAT is banner, interstitial or rewarded. Each takes one value.
    /// </summary>
    public static bool IsFlag(string name) => TrySplitFlag(name, out _, out _);

    /// <summary>
    /// A copy with one command-line flag applied, for example
    /// <c>WithFlag("--ad-fill-rewarded", "false")</c>. Flags applied after a settings file
    /// override it; a later flag overrides an earlier one.
    /// </summary>
    /// <exception cref="ArgumentException">Unknown flag or bad value; the message is one line naming both.</exception>
    public SimulatedNetworkSettings WithFlag(string name, string value)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(value);
        if (!TrySplitFlag(name, out var setting, out var format))
        {
            throw new ArgumentException(
                $"Unknown ad flag \"{name}\": expected --ad-fill-FORMAT, --ad-latency-FORMAT or --ad-show-failure-FORMAT with FORMAT banner, interstitial or rewarded.");
        }
        var current = For(format);
        var changed = setting switch
        {
            FillFlag => current with { Fill = ParseBool(name, value) },
            ShowFailureFlag => current with { ShowFailure = ParseBool(name, value) },
            _ => current with { LoadLatencySeconds = ParseSeconds(name, value) },
        };
        return With(format, changed);
    }

    private static bool TrySplitFlag(string name, out string setting, out AdFormat format)
    {
        foreach (var prefix in (ReadOnlySpan<string>)[FillFlag, LatencyFlag, ShowFailureFlag])
        {
            if (name.StartsWith(prefix, StringComparison.Ordinal) && AdFormatNames.TryParse(name[prefix.Length..], out format))
            {
                setting = prefix;
                return true;
            }
        }
        setting = "";
        format = default;
        return false;
    }

    private static bool ParseBool(string name, string value) => value switch
    {
        "true" => true,
        "false" => false,
        _ => throw new ArgumentException($"Ad flag {name}: expected true or false, found \"{value}\"."),
    };

    private static float ParseSeconds(string name, string value) =>
        float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var seconds) && float.IsFinite(seconds) && seconds >= 0
            ? seconds
            : throw new ArgumentException($"Ad flag {name}: expected a number of seconds, not negative, found \"{value}\".");
}
