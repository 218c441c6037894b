namespace Cannonade.Tracing;

using System.Text.Json;

/// <summary>Something that happened in a frame, as the trace writes it under "events".</summary>
internal abstract record TraceEvent
{
    /// <summary>Writes the event as one JSON object.</summary>
    public abstract void Write(Utf8JsonWriter writer);

    /// <summary>Writes a value of the kinds events carry (text, numbers, booleans, null; others as text).</summary>
    protected static void WriteValue(Utf8JsonWriter writer, object? value)
    {
        switch (value)
        {
            case null:
                writer.WriteNullValue();
                break;
            case string text:
                writer.WriteStringValue(text);
                break;
            case bool flag:
                writer.WriteBooleanValue(flag);
                break;
            case float number:
                TraceWriter.WriteFloat(writer, number);
                break;
            case double number when !double.IsFinite(number):
                writer.WriteNullValue();
                break;
            case double number:
                writer.WriteNumberValue(number);
                break;
            case int number:
                writer.WriteNumberValue(number);
                break;
            case long number:
                writer.WriteNumberValue(number);
                break;
            default:
                writer.WriteStringValue(Convert.ToString(value, System.Globalization.CultureInfo.InvariantCulture));
                break;
        }
    }
}
