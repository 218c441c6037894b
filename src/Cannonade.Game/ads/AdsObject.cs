namespace Cannonade.Game.Ads;

/// <summary>Where the game's ad bridge lives: the persistent object every scene names "ads".</summary>
public static class AdsObject
{
    /// <summary>The id of the object that carries the <see cref="AdsForGraphs"/>.</summary>
    public const string Id = "ads";
}
