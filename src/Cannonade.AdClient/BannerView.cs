namespace Cannonade.AdClient;

/// <summary>A banner's size in screen pixels.</summary>
/// <param name="Width">Width in pixels.</param>
/// <param name="Height">Height in pixels.</param>
public readonly record struct AdSize(int Width, int Height)
{
    /// <summary>The standard banner size, 320 wide and 50 high.</summary>
    public static AdSize Banner { get; } = new(320, 50);
}

/// <summary>Where a banner view sits on the screen, centred horizontally.</summary>
public enum AdPosition
{
    /// <summary>At the top edge.</summary>
    Top,

    /// <summary>At the bottom edge.</summary>
    Bottom,
}

/// <summary>
/// A banner view. Made by <see cref="AdNetworkClient.CreateBannerView"/>; it shows itself
/// once loaded, without any further call, until it is destroyed.
/// </summary>
public sealed class BannerView : Ad, IBannerView
{
    private bool isShowing;

    internal BannerView(AdNetworkClient client, string adUnitId, AdSize size, AdPosition position)
        : base(client, AdFormat.Banner, adUnitId)
    {
        Size = size;
        Position = position;
    }

    /// <summary>The size it was created with.</summary>
    public AdSize Size { get; }

    /// <summary>The position it was created with.</summary>
    public AdPosition Position { get; }

    /// <summary>
    /// Whether the host should draw the banner: true from its first successful load (set
    /// before <see cref="Ad.Loaded"/> is raised) until it is destroyed.
    /// </summary>
    public bool IsShowing
    {
        get
        {
            lock (Client.Gate)
            {
                return isShowing;
            }
        }
    }

    private protected override void OnLoadedLocked() => isShowing = true;

    private protected override void OnDestroyedLocked()
    {
        isShowing = false;
        Client.RemoveBannerLocked(this);
    }
}
