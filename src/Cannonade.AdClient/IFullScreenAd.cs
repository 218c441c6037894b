namespace Cannonade.AdClient;

/// <summary>
/// A full-screen ad as the bridge uses it. Its notifications may arrive on another thread than the
/// caller's, at any time after <see cref="Load"/> or <see cref="Show"/>.
/// </summary>
public interface IFullScreenAd
{
    /// <summary>Raised when the player closes the ad.</summary>
    event EventHandler? Closed;

    /// <summary>Raised when a show fails.</summary>
    event EventHandler<AdError>? FailedToShow;

    /// <summary>True once loaded and until shown.</summary>
    bool IsLoaded { get; }

    /// <summary>Asks the network for the ad.</summary>
    void Load(AdRequest request);

    /// <summary>Shows the loaded ad.</summary>
    void Show();

    /// <summary>Releases the ad; it raises nothing after this.</summary>
    void Destroy();
}
