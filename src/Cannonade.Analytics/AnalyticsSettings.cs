namespace Cannonade.Analytics;

/// <summary>
/// Player-facing analytics settings, read once when the service is constructed; a later change of
/// the player's mind goes through <see cref="AnalyticsService.SetEnabled"/>.
/// </summary>
public sealed record AnalyticsSettings
{
    /// <summary>
    /// False when the player opted out: every call then returns
    /// <see cref="AnalyticsResult.Disabled"/> and nothing reaches the sink. Defaults to true.
    /// </summary>
    public bool Enabled { get; init; } = true;
}
