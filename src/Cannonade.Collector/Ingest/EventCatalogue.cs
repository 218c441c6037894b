using System.Collections.Frozen;

namespace Cannonade.Collector.Ingest;

/// <summary>
/// The event names the game sends. A name outside the list is refused, so a typo in a level's
/// graph shows up as a 400 in the game's log instead of as an empty chart.
/// </summary>
public static class EventCatalogue
{
    /// <summary>Every name a record may carry.</summary>
    public static readonly FrozenSet<string> Names = FrozenSet.Create(
        StringComparer.Ordinal,
        "session_start",
        "session_end",
        "level_start",
        "level_complete",
        "level_fail",
        "revive_offered",
        "revive_used",
        "revive_declined",
        "revive_failed",
        "run_over",
        "target_hit",
        "settings_changed",
        "consent",
        "ad_shown");
}
