using System.Text.Encodings.Web;
using System.Text.Json;

namespace Cannonade.Analytics.Events;

/// <summary>
/// Writes an event's name and parameters as compact JSON. The payload limit and the file sink
/// both use it, so the limit measures exactly the bytes that get stored.
/// </summary>
internal static class AnalyticsEventJson
{
    /// <summary>
    /// Non-ASCII text is written as plain UTF-8 rather than \u escapes: the files are read by
    /// tools, never embedded in HTML, and a player's accented name should not cost six bytes a
    /// letter against the payload limit.
    /// </summary>
    public static readonly JsonWriterOptions WriterOptions = new()
    {
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    public static readonly JsonEncodedText NameProperty = JsonEncodedText.Encode("name");
    public static readonly JsonEncodedText ParametersProperty = JsonEncodedText.Encode("parameters");

    /// <summary>
    /// True for the values a parameter may hold. Non-finite numbers are refused because JSON
    /// has no way to write them.
    /// </summary>
    public static bool IsSupportedValue(object? value) => value switch
    {
        null or string or bool => true,
        sbyte or byte or short or ushort or int or uint or long or ulong or decimal => true,
        float single => float.IsFinite(single),
        double number => double.IsFinite(number),
        _ => false,
    };

    /// <summary>
    /// Writes the "name" and "parameters" properties into the object the writer is in;
    /// "parameters" is null for the name-only form. Every value must pass
    /// <see cref="IsSupportedValue"/>.
    /// </summary>
    public static void WriteNameAndParameters(
        Utf8JsonWriter writer, string name, IDictionary<string, object?>? parameters)
    {
        writer.WriteString(NameProperty, name);
        writer.WritePropertyName(ParametersProperty);
        if (parameters is null)
        {
            writer.WriteNullValue();
            return;
        }

        writer.WriteStartObject();
        // Dictionary's own enumerator is a struct; the interface's would be boxed on every event.
        if (parameters is Dictionary<string, object?> dictionary)
        {
            foreach (var (key, value) in dictionary)
            {
                writer.WritePropertyName(key);
                WriteValue(writer, value);
            }
        }
        else
        {
            foreach (var (key, value) in parameters)
            {
                writer.WritePropertyName(key);
                WriteValue(writer, value);
            }
        }

        writer.WriteEndObject();
    }

    private static void WriteValue(Utf8JsonWriter writer, object? value)
    {
        switch (value)
        {
            case null: writer.WriteNullValue(); break;
            case string text: writer.WriteStringValue(text); break;
            case bool flag: writer.WriteBooleanValue(flag); break;
            case sbyte number: writer.WriteNumberValue(number); break;
            case byte number: writer.WriteNumberValue(number); break;
            case short number: writer.WriteNumberValue(number); break;
            case ushort number: writer.WriteNumberValue(number); break;
            case int number: writer.WriteNumberValue(number); break;
            case uint number: writer.WriteNumberValue(number); break;
            case long number: writer.WriteNumberValue(number); break;
            case ulong number: writer.WriteNumberValue(number); break;
            case float number: writer.WriteNumberValue(number); break;
            case double number: writer.WriteNumberValue(number); break;
            case decimal number: writer.WriteNumberValue(number); break;
            default:
                throw new ArgumentException(
                    $"An analytics parameter of type {value.GetType()} cannot be written; the service should have refused it.",
                    nameof(value));
        }
    }
}
