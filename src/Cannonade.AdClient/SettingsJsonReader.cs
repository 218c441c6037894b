using System.Diagnostics;
using System.Text.Json;

namespace Cannonade.AdClient;

/// <summary>A settings file that cannot be read or is not valid.</summary>
/// <remarks>
/// <see cref="Exception.Message"/> is one line: the file, the JSON path (or the line and
/// byte of a syntax error) and what was expected, for example
/// <c>ads.json: $.rewarded.fill: expected true or false, found "yes"</c>.
/// </remarks>
public sealed class AdSettingsException : Exception
{
    /// <summary>Creates the exception; the message is built from the three parts.</summary>
    public AdSettingsException(string sourceName, string jsonPath, string problem, Exception? innerException = null)
        : base($"{sourceName}: {jsonPath}: {problem}", innerException)
    {
        SourceName = sourceName;
        JsonPath = jsonPath;
    }

    /// <summary>The file (or other source) that was read.</summary>
    public string SourceName { get; }

    /// <summary>Where in the JSON the problem is, for example "$.rewarded.fill".</summary>
    public string JsonPath { get; }
}

/// <summary>Reads <see cref="SimulatedNetworkSettings"/> strictly from JSON text.</summary>
internal static class SettingsJsonReader
{
    private static readonly string[] FormatKeys = ["banner", "interstitial", "rewarded"];
    private static readonly string[] FormatSettingKeys = ["fill", "loadLatencySeconds", "showFailure"];

    public static SimulatedNetworkSettings Read(string json, string source)
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json);
        }
        catch (JsonException e)
        {
            // The reader's own message ends in its location; ours goes first, in the usual place.
            var reason = e.Message;
            var at = reason.IndexOf(" LineNumber:", StringComparison.Ordinal);
            reason = (at >= 0 ? reason[..at] : reason).ReplaceLineEndings(" ");
            var where = $"$ (line {e.LineNumber + 1}, byte {e.BytePositionInLine + 1})";
            throw new AdSettingsException(source, where, $"expected well-formed JSON: {reason}", e);
        }
        using (document)
        {
            var settings = SimulatedNetworkSettings.Default;
            foreach (var (key, value, path) in Members(document.RootElement, "$", FormatKeys, source))
            {
                // Members admits only the three format names.
                var format = AdFormatNames.TryParse(key, out var parsed) ? parsed : throw new UnreachableException();
                settings = settings.With(format, ReadFormat(value, path, source));
            }
            return settings;
        }
    }

    private static SimulatedFormatSettings ReadFormat(JsonElement element, string path, string source)
    {
        var settings = SimulatedFormatSettings.Default;
        foreach (var (key, value, memberPath) in Members(element, path, FormatSettingKeys, source))
        {
            settings = key switch
            {
                "fill" => settings with { Fill = ReadBool(value, memberPath, source) },
                "showFailure" => settings with { ShowFailure = ReadBool(value, memberPath, source) },
                _ => settings with { LoadLatencySeconds = ReadSeconds(value, memberPath, source) },
            };
        }
        return settings;
    }

    /// <summary>The members of an object, each key checked against the allowed ones and seen once.</summary>
    private static List<(string Key, JsonElement Value, string Path)> Members(
        JsonElement element, string path, string[] allowed, string source)
    {
        if (element.ValueKind != JsonValueKind.Object)
        {
            throw Expected(source, path, $"an object with the keys {string.Join(", ", allowed)}", element);
        }
        var members = new List<(string, JsonElement, string)>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var index = 0;
        foreach (var member in element.EnumerateObject())
        {
            index++;
            var memberPath = $"{path}.{KeyOf(member, path, index, source)}";
            if (Array.IndexOf(allowed, member.Name) < 0)
            {
                throw new AdSettingsException(source, memberPath, $"unknown key, expected one of {string.Join(", ", allowed)}");
            }
            if (!seen.Add(member.Name))
            {
                throw new AdSettingsException(source, memberPath, "duplicate key, expected each key once");
            }
            members.Add((member.Name, member.Value, memberPath));
        }
        return members;
    }

    // A key whose escapes name no text (a lone "\ud800") cannot become a string at all.
    private static string KeyOf(JsonProperty member, string path, int index, string source)
    {
        try
        {
            return member.Name;
        }
        catch (InvalidOperationException)
        {
            throw new AdSettingsException(source, path, $"key {index} holds an escape that is no text (a lone surrogate such as \\ud800); expected one of the known keys");
        }
    }

    private static bool ReadBool(JsonElement value, string path, string source) => value.ValueKind switch
    {
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => throw Expected(source, path, "true or false", value),
    };

    private static float ReadSeconds(JsonElement value, string path, string source) =>
        value.ValueKind == JsonValueKind.Number && value.TryGetSingle(out var seconds) && float.IsFinite(seconds) && seconds >= 0
            ? seconds
            : throw Expected(source, path, "a number of seconds, not negative", value);

    private static AdSettingsException Expected(string source, string path, string expected, JsonElement found)
    {
        var text = found.ValueKind switch
        {
            JsonValueKind.Object => "an object",
            JsonValueKind.Array => "an array",
            _ => found.GetRawText(),
        };
        if (text.Length > 40)
        {
            text = string.Concat(text.AsSpan(0, 37), "...");
        }
        return new AdSettingsException(source, path, $"expected {expected}, found {text.ReplaceLineEndings(" ")}");
    }
}
