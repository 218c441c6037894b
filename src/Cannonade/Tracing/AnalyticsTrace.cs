/*
 * Writes one analytics call as a JSON object, nesting the parameters in list order under their own
 * keys.
 */
namespace Cannonade.Tracing;

using System.Text.Json;

/// <summary>A call of the analytics service: name, parameters (null for the name-only form) and result.</summary>
internal sealed record AnalyticsTrace(string Name, IReadOnlyList<KeyValuePair<string, object?>>? Parameters, string Result) : TraceEvent
{
    public override void Write(Utf8JsonWriter writer)
    {
        writer.WriteStartObject();
        writer.WriteString("type", "analytics");
        writer.WriteString("name", Name);
        // Keeps the name-only form apart from an empty list: null gives "parameters":null, an
        // empty list gives "parameters":{}.
        if (Parameters is null)
        {
            writer.WriteNull("parameters");
        }
        else
        {
            writer.WriteStartObject("parameters");
            foreach (var (key, value) in Parameters)
            {
                writer.WritePropertyName(key);
                // The runtime type picks the JSON form: 3 stays a number, "3" a string.
                WriteValue(writer, value);
            }

            writer.WriteEndObject();
        }

        writer.WriteString("result", Result);
        writer.WriteEndObject();
    }
}
