/*
 * Turns the bytes of one request body into an array of EventRow, or into a refusal that says what
 * is wrong and, for a bad record, where. Check parses the body, tests the batch as a whole, then
 * passes the records in order to ReadRecord, which reads their fields through Text, Identifier and
 * Parameters. These helpers share one convention: a returned string is the fault, and null means
 * the out values may be used. The parser holds only its record limit and fixed options, so
 * IngestEndpoint can share one between requests.
 */
using System.Text;
using System.Text.Json;

namespace Cannonade.Collector.Ingest;

/// <summary>
/// Checks a batch, a JSON array of the game's analytics records (the lines of its
/// analytics.jsonl), against the record schema and turns it into rows. The first fault refuses the
/// whole batch with a message naming the record and the field, so the game's log says what to fix.
/// </summary>
public sealed class BatchParser
{
    /// <summary>Longest parameters object, in bytes of its JSON: the game's own limit on an event.</summary>
    public const int MaximumParametersBytes = 4096;

    /// <summary>Most parameters one record may carry: the game's own limit.</summary>
    public const int MaximumParameterCount = 10;

    private const int MaximumIdLength = 64;
    private const int MaximumVersionLength = 64;
    private const int MaximumPlatformLength = 32;
    private const int MaximumParameterNameLength = 64;

    /// <summary>
    /// Depth 4 is the array, a record, its 'parameters' and one level below. An object directly
    /// inside 'parameters' therefore still parses and gets the message that names the parameter;
    /// one level deeper, parsing itself fails and the whole body is reported as not JSON.
    /// </summary>
    private static readonly JsonDocumentOptions DocumentOptions = new() { MaxDepth = 4 };

    private readonly int maximumRecords;

    public BatchParser(int maximumRecords)
    {
        this.maximumRecords = maximumRecords;
    }

    /// <summary>Checks <paramref name="json"/> and gives its rows for <paramref name="game"/>, or the first fault.</summary>
    public BatchCheck Check(ReadOnlyMemory<byte> json, string game)
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json, DocumentOptions);
        }
        catch (JsonException exception)
        {
            return BatchCheck.Refused($"the body is not JSON (or not UTF-8): {exception.Message}");
        }

        // The document reads from the caller's memory rather than from a copy, so that memory must
        // stay unchanged until the rows are built.
        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Array)
            {
                return BatchCheck.Refused($"the body must be a JSON array of records, not {Describe(root.ValueKind)}");
            }

            var count = root.GetArrayLength();
            if (count == 0)
            {
                return BatchCheck.Refused("the batch has no records; send at least one");
            }

            // Tested before the rows are allocated, so the limit also bounds that array; a batch
            // of exactly maximumRecords passes.
            if (count > maximumRecords)
            {
                return BatchCheck.Refused($"the batch has {count} records; send at most {maximumRecords} at once", statusCode: StatusCodes.Status413PayloadTooLarge);
            }

            var rows = new EventRow[count];
            var index = 0;
            foreach (var record in root.EnumerateArray())
            {
                string? fault;
                try
                {
                    fault = ReadRecord(record, game, out rows[index]!);
                }
                catch (InvalidOperationException)
                {
                    // The reader refuses text that does not decode (a lone surrogate such as "\ud800").
                    fault = "a text in it does not decode to Unicode (a lone surrogate?)";
                }

                if (fault is not null)
                {
                    return BatchCheck.Refused($"record {index}: {fault}", index);
                }

                index++;
            }

            return BatchCheck.Accepted(rows);
        }
    }

    /// <summary>
    /// Fields are checked in a fixed order and the first fault ends the record: with both
    /// 'sequence' and 'platform' bad, only 'sequence' is reported. The row stays null until every
    /// check has passed, so use it only when the result is null. Properties not asked for here are
    /// ignored.
    /// </summary>
    private static string? ReadRecord(JsonElement record, string game, out EventRow row)
    {
        row = null!;
        if (record.ValueKind != JsonValueKind.Object)
        {
            return $"a record must be an object, not {Describe(record.ValueKind)}";
        }

        // The kind is tested first because TryGetInt64 throws on anything but a number. It gives
        // false for 1.5 and for values beyond a long, so these get the same message as 0 or a
        // missing property.
        if (!record.TryGetProperty("sequence", out var sequenceElement) || sequenceElement.ValueKind != JsonValueKind.Number
            || !sequenceElement.TryGetInt64(out var sequence) || sequence < 1)
        {
            return "'sequence' must be a whole number from 1 up";
        }

        if (Text(record, "name", MaximumIdLength, out var name) is { } nameFault)
        {
            return nameFault;
        }

        // The comparison is ordinal, so "Level_Start" is refused. Text has already bounded the
        // name and kept out control characters before the message quotes it, and the list is
        // sorted because a frozen set promises no order.
        if (!EventCatalogue.Names.Contains(name))
        {
            return $"'name' \"{name}\" is not an event the game sends ({string.Join(", ", EventCatalogue.Names.Order(StringComparer.Ordinal))})";
        }

        if (Identifier(record, "installId", out var installId) is { } installFault)
        {
            return installFault;
        }

        if (Identifier(record, "sessionId", out var sessionId) is { } sessionFault)
        {
            return sessionFault;
        }

        if (Text(record, "gameVersion", MaximumVersionLength, out var gameVersion) is { } versionFault)
        {
            return versionFault;
        }

        if (Text(record, "platform", MaximumPlatformLength, out var platform) is { } platformFault)
        {
            return platformFault;
        }

        // The reader's own ISO 8601 parse: strict, and much quicker than DateTime.TryParse.
        if (!record.TryGetProperty("utcTime", out var timeElement) || timeElement.ValueKind != JsonValueKind.String
            || !timeElement.TryGetDateTimeOffset(out var stamped) || stamped.Year < 2000 || stamped.Year > 2199)
        {
            return "'utcTime' must be an ISO 8601 time (\"2026-12-31T21:14:10.44Z\")";
        }

        // Day and Month are taken from this value, so the offset has to be resolved here:
        // "2026-03-01T00:30:00+02:00" becomes 22:30 on 28 February and counts there.
        var utcTime = stamped.UtcDateTime;

        double? gameSeconds = null;
        if (record.TryGetProperty("gameSeconds", out var secondsElement) && secondsElement.ValueKind != JsonValueKind.Null)
        {
            if (secondsElement.ValueKind != JsonValueKind.Number)
            {
                return $"'gameSeconds' must be a number or null, not {Describe(secondsElement.ValueKind)}";
            }

            gameSeconds = secondsElement.GetDouble();
        }

        if (Parameters(record, out var parameters, out var values) is { } parametersFault)
        {
            return parametersFault;
        }

        row = new EventRow(
            game, installId, sessionId, sequence, name, utcTime, gameSeconds, gameVersion, platform, parameters,
            values.Level, values.Stars, values.Score, values.LengthSeconds);
        return null;
    }

    /// <summary>
    /// Gives the object's text for storage and the known numbers for their own columns. An absent
    /// or null 'parameters' passes with everything null, while an empty object passes with its text
    /// kept.
    /// </summary>
    private static string? Parameters(JsonElement record, out string? parameters, out (int? Level, int? Stars, double? Score, double? LengthSeconds) values)
    {
        parameters = null;
        values = default;
        if (!record.TryGetProperty("parameters", out var element) || element.ValueKind == JsonValueKind.Null)
        {
            return null;
        }

        if (element.ValueKind != JsonValueKind.Object)
        {
            return $"'parameters' must be an object or null, not {Describe(element.ValueKind)}";
        }

        var count = 0;
        foreach (var parameter in element.EnumerateObject())
        {
            // Counted before the test, so the tenth entry passes and the eleventh is refused.
            // EnumerateObject yields a repeated name each time, so repeats count too.
            count++;
            if (count > MaximumParameterCount)
            {
                return $"'parameters' has more than {MaximumParameterCount} entries";
            }

            if (parameter.Name.Length is 0 or > MaximumParameterNameLength)
            {
                return $"parameter names must be 1 to {MaximumParameterNameLength} characters long";
            }

            switch (parameter.Value.ValueKind)
            {
                case JsonValueKind.String:
                    // Reading it checks that it decodes.
                    _ = parameter.Value.GetString();
                    break;
                case JsonValueKind.Number:
                    ReadKnownNumber(parameter.Name, parameter.Value, ref values);
                    break;
                case JsonValueKind.True or JsonValueKind.False or JsonValueKind.Null:
                    break;
                default:
                    return $"parameter '{parameter.Name}' must be text, a number, true, false or null, not {Describe(parameter.Value.ValueKind)}";
            }
        }

        parameters = element.GetRawText();
        if (Encoding.UTF8.GetByteCount(parameters) > MaximumParametersBytes)
        {
            return $"'parameters' is over {MaximumParametersBytes} bytes";
        }

        return null;
    }

    /// <summary>
    /// Never gives a fault: a 'level' of 3.5 fails TryGetInt32, leaves Level null and survives only
    /// in the raw text, as does a number under a name not listed. When a name is repeated, the last
    /// number that fits wins, so 'level' 3 and then 4 gives 4.
    /// </summary>
    private static void ReadKnownNumber(string name, JsonElement value, ref (int? Level, int? Stars, double? Score, double? LengthSeconds) values)
    {
        switch (name)
        {
            case "level" when value.TryGetInt32(out var level):
                values.Level = level;
                break;
            case "stars" when value.TryGetInt32(out var stars):
                values.Stars = stars;
                break;
            case "score":
                values.Score = value.GetDouble();
                break;
            case "lengthSeconds":
                values.LengthSeconds = value.GetDouble();
                break;
        }
    }

    private static string? Identifier(JsonElement record, string property, out string value)
    {
        if (Text(record, property, MaximumIdLength, out value) is { } fault)
        {
            return fault;
        }

        // ClickHouseEventStore splits its look-up answers on tabs and newlines and matches the
        // fields against these ids without unescaping them. Letting in a tab, a newline or a
        // backslash would break that match.
        foreach (var character in value)
        {
            if (!char.IsAsciiLetterOrDigit(character) && character is not '-' and not '_')
            {
                return $"'{property}' may hold only letters, digits, '-' and '_'";
            }
        }

        return null;
    }

    private static string? Text(JsonElement record, string property, int maximumLength, out string value)
    {
        value = "";
        if (!record.TryGetProperty(property, out var element) || element.ValueKind != JsonValueKind.String)
        {
            // For an absent property TryGetProperty leaves the element at its default, whose kind
            // is Undefined; that tells a missing field from one of the wrong type, such as
            // 'platform' sent as null.
            return $"'{property}' must be text, not {(element.ValueKind == JsonValueKind.Undefined ? "missing" : Describe(element.ValueKind))}";
        }

        value = element.GetString()!;
        if (value.Length == 0 || value.Length > maximumLength)
        {
            return $"'{property}' must be 1 to {maximumLength} characters long";
        }

        foreach (var character in value)
        {
            if (char.IsControl(character))
            {
                return $"'{property}' may not hold control characters";
            }
        }

        return null;
    }

    private static string Describe(JsonValueKind kind) => kind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "an array",
        JsonValueKind.String => "text",
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "true or false",
        JsonValueKind.Null => "null",
        _ => "missing",
    };
}
