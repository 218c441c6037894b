namespace Cannonade.Game.Progress;

using Cannonade.Analytics;

/// <summary>
/// Makes the analytics service follow the player's saved choices: the "analytics" setting turns
/// recording on or off (off also deletes the install id), and resetting the progress gives the
/// player a new install id, so the game's data can no longer tie them to their earlier play. Where
/// the player can be asked (a window), nothing is recorded before they answer the first-start
/// question, which covers analytics as well as ads.
/// </summary>
public static class AnalyticsChoices
{
    /// <summary>
    /// Whether analytics may record under <paramref name="settings"/>: the "analytics" setting is on,
    /// and, when <paramref name="awaitAnswer"/> (the player can be asked), the first-start question is answered.
    /// </summary>
    public static bool Allowed(GameSettings settings, bool awaitAnswer)
    {
        ArgumentNullException.ThrowIfNull(settings);
        return settings.Analytics && (!awaitAnswer || settings.AdsConsentAnswered);
    }

    /// <summary>
    /// Brings <paramref name="analytics"/> in line with the store's "analytics" setting now, and keeps
    /// it so for the store's later changes. With <paramref name="awaitAnswer"/> it stays off until the
    /// first-start question is answered. Call it once per run, before the analytics session begins.
    /// </summary>
    public static void Connect(SavedDataStore store, AnalyticsService analytics, bool awaitAnswer = false)
    {
        ArgumentNullException.ThrowIfNull(store);
        ArgumentNullException.ThrowIfNull(analytics);
        analytics.SetEnabled(Allowed(store.Data.Settings, awaitAnswer));
        store.SettingChanged += (name, _) =>
        {
            if (name is GameSettings.AnalyticsName or GameSettings.AdsConsentAnsweredName)
            {
                analytics.SetEnabled(Allowed(store.Data.Settings, awaitAnswer));
            }
        };
        store.ProgressReset += analytics.RenewInstallId;
    }
}
