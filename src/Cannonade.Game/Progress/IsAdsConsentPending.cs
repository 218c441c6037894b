namespace Cannonade.Game.Progress;

using Cannonade.Graphs.Ports;
using Cannonade.Graphs.Units;

/// <summary>
/// On the bool output "value": whether the ads-consent question waits for the player. Only a
/// window run on a first start says true; a headless run never asks.
/// </summary>
[UnitCatalogue("Game", "Settings", "Is Ads Consent Pending")]
public sealed class IsAdsConsentPending(AdsConsentChoice choice) : Unit
{
    /// <summary>Whether the question is open.</summary>
    public ValueOutput<bool>? value { get; private set; }

    /// <inheritdoc />
    protected override void Definition() => value = ValueOutput("value", _ => choice.IsPending);
}
