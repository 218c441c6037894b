namespace Cannonade.Tests.Headless;

using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json;
using Cannonade.Headless;
using Cannonade.Session;
using Cannonade.Tracing;

/// <summary>One shot into the shipped level's target sends one `target_hit`, however the knocked-over target tumbles with the ball.</summary>
public sealed class TargetHitTests
{
    private static readonly string Level = Path.Combine(AppContext.BaseDirectory, "content", "scenes", "level.json");

    // Shots whose target topples along with the ball, parting from it and meeting it again (2 to 5 enters before).
    [Theory]
    [InlineData(860, 100)]
    [InlineData(900, 120)]
    [InlineData(920, 120)]
    public void A_hit_that_knocks_the_target_over_is_sent_once(int x, int y)
    {
        var size = new Vector2(1280, 720);
        using var session = GameSession.Start(Level, size, logToConsole: false);
        using var stream = new MemoryStream();
        string[] script =
        [
            string.Create(CultureInfo.InvariantCulture, $$"""{"frame": 5, "x": {{x}}, "y": {{y}}, "down": true}"""),
            """{"frame": 7, "up": true}""",
        ];
        using (var trace = new TraceWriter(stream))
        {
            new HeadlessRunner(session, InputScript.Parse(script, "script", size / 2), trace).Run(250);
        }

        // A closed memory stream still hands out what it holds.
        var hits = Encoding.UTF8.GetString(stream.ToArray())
            .Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .SelectMany(line => JsonDocument.Parse(line).RootElement.GetProperty("events").EnumerateArray())
            .Count(e => e.GetProperty("type").GetString() == "analytics" && e.GetProperty("name").GetString() == "target_hit");
        Assert.Equal(1, hits);
    }
}
