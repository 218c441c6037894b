namespace Cannonade.Game.Ads;

using Cannonade.Engine.Scenes;
using Cannonade.Graphs.Loading;
using Cannonade.Graphs.Ports;
using Cannonade.Graphs.Units;

/// <summary>
/// True on the bool output "loaded" while the revive rewarded ad of the <see cref="AdsForGraphs"/>
/// on the object with the id of the setting "objectId" (default "ads") has loaded and not been shown, so
/// a revive may be offered. Found by id when read, because the bridge lives on a persistent object
/// that outlives scene loads; false when there is no such bridge.
/// </summary>
[UnitCatalogue("Ads", "Rewarded", "Is Revive Ad Loaded")]
public sealed class IsReviveAdLoaded : Unit
{
    private string id = "ads";

    /// <summary>Whether the revive ad can be shown now.</summary>
    public ValueOutput<bool>? loaded { get; private set; }

    /// <inheritdoc />
    protected override void ReadSettings(UnitSettings settings)
    {
        if (settings.Has("objectId"))
        {
            id = settings.Text("objectId");
        }
    }

    /// <inheritdoc />
    protected override void Definition() =>
        loaded = ValueOutput("loaded", flow => flow.Self.Scene.Find(id)?.GetComponent<AdsForGraphs>() is { IsReviveRewardedLoaded: true });
}
