namespace Cannonade.Game.Progress;

using Cannonade.Analytics;

/// <summary>
/// Makes the analytics service follow the player's saved choices: the "analytics" setting turns
/// recording on or off (off also deletes the install id), and resetting the progress gives the
/// player a new install id, so the game's data can no longer tie them to their earlier play.
/// </summary>
public static class AnalyticsChoices
{
    /// <summary>
    /// Brings <paramref name="analytics"/> in line with the store's "analytics" setting now, and keeps
    /// it so for the store's later changes. Call it once per run, before the analytics session begins.
    /// </summary>
    public static void Connect(SavedDataStore store, AnalyticsService analytics)
    {
        ArgumentNullException.ThrowIfNull(store);
        ArgumentNullException.ThrowIfNull(analytics);
        analytics.SetEnabled(store.Data.Settings.Analytics);
        store.SettingChanged += (name, value) =>
        {
            if (name == GameSettings.AnalyticsName)
            {
                analytics.SetEnabled(value);
            }
        };
        store.ProgressReset += analytics.RenewInstallId;
    }
}
