/*
 * Makes test events for the dashboard tests as JSON lines, which Batches then groups into arrays
 * ready to post. Records plays the fifty or so players one after another, a session each, and
 * draws all chance from one seeded generator, so the same arguments give the same events. The
 * direct counts in the tests are taken from the stored events, not from figures fixed here.
 */
using System.Text;

namespace Cannonade.Collector.Tests.Dashboard;

/// <summary>
/// A seeded script of players going through the ten levels, as the game records them: some fail
/// and are offered a revive (watched, declined, or an ad that fails), some stop part way, some
/// see interstitials. Spread over three days.
/// </summary>
internal static class SimulatedPlayers
{
    public static IReadOnlyList<string> Records(int players, int seed)
    {
        // Shared by all players, so adding, removing or reordering a draw changes everything that
        // follows it.
        var random = new Random(seed);
        var lines = new List<string>();
        for (var player = 0; player < players; player++)
        {
            var install = $"player-{player:D3}";
            var session = $"session-{player:D3}";
            // Player 4, for example, starts on 30 December at 10:04, as 4 % 3 is 1.
            var time = new DateTime(2026, 12, 29 + (player % 3), 10, 0, 0, DateTimeKind.Utc).AddMinutes(player);
            long sequence = 0;
            // Moves the player's clock on two seconds and numbers the event from 1. The parameters
            // go in as they are, so they must already be valid JSON, such as an object or null.
            void Add(string name, string parameters)
            {
                sequence++;
                time = time.AddSeconds(2);
                lines.Add($$"""{"sequence":{{sequence}},"name":"{{name}}","parameters":{{parameters}},"gameSeconds":{{sequence}},"utcTime":"{{time:O}}","sessionId":"{{session}}","installId":"{{install}}","gameVersion":"1.0.0","platform":"linux-x64"}""");
            }

            var started = time;
            Add("session_start", "null");
            for (var level = 1; level <= 10; level++)
            {
                var won = false;
                while (!won)
                {
                    Add("level_start", $$"""{"level":{{level}}}""");
                    if (random.NextDouble() < 0.35)
                    {
                        Add("revive_offered", $$"""{"level":{{level}}}""");
                        // 0 is a revive used, and play goes on to level_complete; 1 is declined; 2
                        // records no outcome, as when the ad fails. The last two end in
                        // level_fail, and the level starts over.
                        var outcome = random.Next(3);
                        if (outcome == 0)
                        {
                            Add("revive_used", $$"""{"level":{{level}}}""");
                        }
                        else if (outcome == 1)
                        {
                            Add("revive_declined", $$"""{"level":{{level}}}""");
                        }

                        if (outcome != 0)
                        {
                            Add("level_fail", $$"""{"level":{{level}},"shots_used":3}""");
                            continue;
                        }
                    }

                    var stars = 1 + random.Next(3);
                    // More stars mean fewer shots and a higher score: 2 stars give 2 shots and a
                    // score from 2,000 to 2,499.
                    Add("level_complete", $$"""{"level":{{level}},"stars":{{stars}},"shots_used":{{4 - stars}},"score":{{stars * 1000 + random.Next(500)}}}""");
                    won = true;
                    if (random.NextDouble() < 0.3)
                    {
                        Add("ad_shown", """{"format":"interstitial"}""");
                    }
                }

                // Some players stop part way: the funnel narrows.
                if (random.NextDouble() < 0.08)
                {
                    // Leaves the levels but not the player, so session_end is still recorded.
                    break;
                }
            }

            // The length is worked out before Add moves the clock, so it is two seconds for each
            // earlier event: 12 events give 24.
            Add("session_end", FormattableString.Invariant($$"""{"lengthSeconds":{{(time - started).TotalSeconds}}}"""));
        }

        return lines;
    }

    /// <summary>
    /// The last batch may be shorter than size, and an empty list gives no batch at all. The size
    /// must be above zero for the loop to advance.
    /// </summary>
    public static IEnumerable<string> Batches(IReadOnlyList<string> records, int size)
    {
        for (var start = 0; start < records.Count; start += size)
        {
            var batch = new StringBuilder("[");
            batch.AppendJoin(',', records.Skip(start).Take(size));
            yield return batch.Append(']').ToString();
        }
    }
}
