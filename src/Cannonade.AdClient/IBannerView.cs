namespace Cannonade.AdClient;

/// <summary>A banner as the bridge uses it: loaded once, then shown by the network itself.</summary>
public interface IBannerView
{
    /// <summary>Asks the network for the banner.</summary>
    void Load(AdRequest request);
}
