namespace Cannonade.Analytics.Events;

/// <summary>
/// One call to <see cref="AnalyticsService.CustomEvent(string)"/> or its dictionary form, as the
/// service reports it to observers, accepted or not.
/// </summary>
/// <param name="Name">The event name exactly as the caller passed it.</param>
/// <param name="Parameters">
/// The caller's dictionary, or null for the name-only form (an empty dictionary stays the
/// dictionary form). It belongs to the caller and is valid only during the notification: copy
/// or serialise it there if it must outlive the call.
/// </param>
/// <param name="Result">What the service did with the event.</param>
public readonly record struct AnalyticsCall(
    string Name,
    IDictionary<string, object?>? Parameters,
    AnalyticsResult Result);
