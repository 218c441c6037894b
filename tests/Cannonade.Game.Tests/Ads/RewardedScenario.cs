namespace Cannonade.Game.Tests.Ads;

using Cannonade.AdClient;

/// <summary>A row of the rewarded-ad table: network settings, what the player does, the events the graphs must get.</summary>
public sealed record RewardedScenario(string Name, SimulatedNetworkSettings Settings, Action<AdsWorld> Play, string[] Expected)
{
    public override string ToString() => Name;
}
