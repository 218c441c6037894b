namespace Cannonade.Analytics;

/// <summary>
/// What the analytics service did with one custom event. Only <see cref="Ok"/> means the event
/// was recorded; every other code means it was dropped, and the caller may go on as usual.
/// </summary>
public enum AnalyticsResult
{
    /// <summary>The event was accepted and handed to the sink.</summary>
    Ok,

    /// <summary><see cref="AnalyticsService.Initialize"/> has not been called yet.</summary>
    NotInitialized,

    /// <summary>The player opted out of analytics; the event was not looked at.</summary>
    Disabled,

    /// <summary>
    /// The name is longer than <see cref="AnalyticsService.MaximumNameLength"/> characters or
    /// holds a control character.
    /// </summary>
    InvalidName,

    /// <summary>More than <see cref="AnalyticsService.MaximumParameterCount"/> parameters.</summary>
    TooManyParameters,

    /// <summary>
    /// A parameter value is not null, text, a boolean or a finite number (integral types,
    /// <see cref="float"/>, <see cref="double"/>, <see cref="decimal"/>).
    /// </summary>
    InvalidValueType,

    /// <summary>
    /// The event as compact UTF-8 JSON, <c>{"name":…,"parameters":…}</c>, is longer than
    /// <see cref="AnalyticsService.MaximumPayloadBytes"/> bytes.
    /// </summary>
    PayloadTooLarge,
}
