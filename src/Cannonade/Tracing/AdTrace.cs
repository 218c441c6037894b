/*
 * Writes one ad client call or notification as a flat JSON object; a null format or ad unit id
 * becomes JSON null, so its key stays.
 */
namespace Cannonade.Tracing;

using System.Text.Json;

/// <summary>An ad client call or notification.</summary>
internal sealed record AdTrace(string What, string? Format, string? AdUnitId) : TraceEvent
{
    public override void Write(Utf8JsonWriter writer)
    {
        writer.WriteStartObject();
        writer.WriteString("type", "ad");
        writer.WriteString("what", What);
        writer.WriteString("format", Format);
        writer.WriteString("adUnitId", AdUnitId);
        writer.WriteEndObject();
    }
}
