namespace Cannonade.Studio.Editing;

using System.Text.Json.Nodes;

/// <summary>A part the palette places: its name on the button, the id its copies start from, and its entry's text with the id and place left out.</summary>
internal sealed record PalettePart(string Name, string IdStem, string Entry)
{
    /// <summary>A new entry of this part with <paramref name="id"/>, at its place (the position is written by the caller).</summary>
    public JsonObject Make(string id)
    {
        var entry = new JsonObject { ["id"] = id };
        foreach (var (key, value) in JsonNode.Parse(Entry)!.AsObject().ToList())
        {
            entry[key] = value?.DeepClone();
        }

        return entry;
    }
}
