/*
 * Vets a custom event before anything reaches the sink. Both CustomEvent forms call
 * ThrowIfMissing, then Check; the dictionary form goes on to CheckParameters only when Check gives
 * Ok. The first failing check decides the result, so the order of the steps is part of the
 * contract. Session and host records go straight to WriteRecord and skip all of this.
 */
using Cannonade.Analytics.Events;

namespace Cannonade.Analytics;

// The checks a custom event passes before it is recorded: its name, its parameters and its size.
public sealed partial class AnalyticsService
{
    private static void ThrowIfMissing(string eventName)
    {
        if (eventName is null)
        {
            throw new ArgumentNullException(nameof(eventName), "An analytics event was sent without a name (null); give it a non-empty name.");
        }

        if (eventName.Length == 0)
        {
            throw new ArgumentException("An analytics event was sent with an empty name; give it a non-empty name.", nameof(eventName));
        }
    }

    /// <summary>
    /// The name-only form stops here without a size check: 64 characters take at most 6 bytes each
    /// when escaped, 384 in all, far below the payload limit.
    /// </summary>
    private AnalyticsResult Check(string eventName)
    {
        if (!IsInitialized)
        {
            return AnalyticsResult.NotInitialized;
        }

        if (!enabled)
        {
            return AnalyticsResult.Disabled;
        }

        return IsValidName(eventName) ? AnalyticsResult.Ok : AnalyticsResult.InvalidName;
    }

    private static bool IsValidName(string eventName)
    {
        // Length counts UTF-16 units, so an emoji outside the basic plane uses two of the 64.
        if (eventName.Length > MaximumNameLength)
        {
            return false;
        }

        foreach (var character in eventName)
        {
            if (char.IsControl(character))
            {
                return false;
            }
        }

        return true;
    }

    private AnalyticsResult CheckParameters(string eventName, IDictionary<string, object?> parameters)
    {
        if (parameters.Count > MaximumParameterCount)
        {
            return AnalyticsResult.TooManyParameters;
        }

        // Dictionary's own enumerator is a struct; the interface's would be boxed on every event.
        var result = parameters is Dictionary<string, object?> dictionary
            ? CheckEntries(dictionary.GetEnumerator(), eventName.Length)
            : CheckEntries(parameters.GetEnumerator(), eventName.Length);
        if (result != AnalyticsResult.Ok)
        {
            return result;
        }

        // Measuring must follow CheckEntries, because the JSON writer throws on an unsupported
        // value type.
        return MeasurePayload(eventName, parameters) > MaximumPayloadBytes
            ? AnalyticsResult.PayloadTooLarge
            : AnalyticsResult.Ok;
    }

    private static AnalyticsResult CheckEntries<TEntries>(TEntries entries, int nameLength)
        where TEntries : IEnumerator<KeyValuePair<string, object?>>
    {
        // Each character takes at least one UTF-8 byte, so this count is a floor of the payload
        // size; it turns away huge texts before they are written into the measuring buffer.
        long characterCount = nameLength;
        try
        {
            while (entries.MoveNext())
            {
                var (key, value) = entries.Current;
                if (!AnalyticsEventJson.IsSupportedValue(value))
                {
                    return AnalyticsResult.InvalidValueType;
                }

                characterCount += key.Length + (value is string text ? text.Length : 0);
            }
        }
        finally
        {
            entries.Dispose();
        }

        // Tested after the loop so that a bad value type anywhere wins over size. A name of 10, a
        // key of 4 and a text of 4083 make 4097 and are refused unwritten; 4096 passes here, but
        // quotes and braces then push the measured size over.
        return characterCount > MaximumPayloadBytes ? AnalyticsResult.PayloadTooLarge : AnalyticsResult.Ok;
    }

    private int MeasurePayload(string eventName, IDictionary<string, object?> parameters)
    {
        payloadBuffer.ResetWrittenCount();
        payloadWriter.Reset();
        payloadWriter.WriteStartObject();
        AnalyticsEventJson.WriteNameAndParameters(payloadWriter, eventName, parameters);
        payloadWriter.WriteEndObject();
        // WrittenCount misses bytes still pending in the writer until this flush. Name "a" with no
        // entries measures 28.
        payloadWriter.Flush();
        return payloadBuffer.WrittenCount;
    }
}
