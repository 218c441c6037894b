namespace Cannonade.Tests.Levels;

using System.Text.Json;

/// <summary>A parsed headless trace, with the questions level tests ask of it.</summary>
internal sealed class Trace(List<JsonElement> lines)
{
    public IReadOnlyList<JsonElement> Lines => lines;

    /// <summary>Every analytics call, in order, with its frame.</summary>
    public IEnumerable<(int Frame, string Name, JsonElement Parameters)> Analytics =>
        Events("analytics").Select(e => (e.Frame, e.Event.GetProperty("name").GetString()!, e.Event.GetProperty("parameters")));

    public IEnumerable<string> AnalyticsNames => Analytics.Select(a => a.Name);

    public IEnumerable<(int Frame, string Name)> CustomEvents => Events("customEvent").Select(e => (e.Frame, e.Event.GetProperty("name").GetString()!));

    /// <summary>Every ad client call and notification, in order, with its frame.</summary>
    public IEnumerable<(int Frame, string What, string? Format)> AdActivity =>
        Events("ad").Select(e => (e.Frame, e.Event.GetProperty("what").GetString()!, e.Event.GetProperty("format").GetString()));

    public (int Frame, string Name, JsonElement Parameters) Single(string analyticsName) => Assert.Single(Analytics, a => a.Name == analyticsName);

    /// <summary>The ids of every copy of <paramref name="template"/> that ever lived.</summary>
    public IEnumerable<string> CopiesOf(string template) =>
        lines.SelectMany(line => line.GetProperty("objects").EnumerateArray())
            .Where(o => o.GetProperty("template").GetString() == template)
            .Select(o => o.GetProperty("id").GetString()!)
            .Distinct();

    /// <summary>Whether the object <paramref name="id"/> is live and active in the last frame.</summary>
    public bool ActiveAtEnd(string id) =>
        lines[^1].GetProperty("objects").EnumerateArray().Any(o => o.GetProperty("id").GetString() == id && o.GetProperty("active").GetBoolean());

    /// <summary>Whether the object <paramref name="id"/> is live and active in the trace line of <paramref name="frame"/>.</summary>
    public bool ActiveAt(string id, int frame) =>
        lines.Single(line => line.GetProperty("frame").GetInt32() == frame).GetProperty("objects").EnumerateArray()
            .Any(o => o.GetProperty("id").GetString() == id && o.GetProperty("active").GetBoolean());

    private IEnumerable<(int Frame, JsonElement Event)> Events(string type) =>
        lines.SelectMany(line => line.GetProperty("events").EnumerateArray().Select(e => (line.GetProperty("frame").GetInt32(), e)))
            .Where(e => e.Item2.GetProperty("type").GetString() == type);
}
