namespace Cannonade.AdClient;

/// <summary>The player's answer to the ads-consent question, part of the client's configuration.</summary>
public enum AdConsent
{
    /// <summary>Not answered yet: the client holds every load until it is.</summary>
    Unknown,

    /// <summary>Ads may be personalised.</summary>
    Personalised,

    /// <summary>Ads must not be personalised.</summary>
    NonPersonalised,
}
