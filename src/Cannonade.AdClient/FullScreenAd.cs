namespace Cannonade.AdClient;

/// <summary>
/// An ad shown over the whole screen when <see cref="Show"/> is called: an
/// <see cref="InterstitialAd"/> or a <see cref="RewardedAd"/>.
/// </summary>
public abstract class FullScreenAd : Ad, IFullScreenAd
{
    private bool isLoaded;

    private protected FullScreenAd(AdNetworkClient client, AdFormat format, string adUnitId)
        : base(client, format, adUnitId)
    {
    }

    /// <summary>Raised when the presented ad is closed (<see cref="PresentedAd.Close"/>).</summary>
    public event EventHandler? Closed;

    /// <summary>
    /// Raised when a show fails; the mobile client sends it twice for one failure, and so
    /// does this one.
    /// </summary>
    public event EventHandler<AdError>? FailedToShow;

    /// <summary>
    /// False when the ad is created; true once the client reports it loaded (set before
    /// <see cref="Ad.Loaded"/> is raised); false again as soon as <see cref="Show"/> is called.
    /// A failed load leaves it as it was; <see cref="Ad.Destroy"/> leaves it as it was.
    /// </summary>
    public bool IsLoaded
    {
        get
        {
            lock (Client.Gate)
            {
                return isLoaded;
            }
        }
    }

    /// <summary>
    /// Clears <see cref="IsLoaded"/>, then presents the ad: <see cref="AdNetworkClient.Presented"/>
    /// holds it as soon as this returns. It fails instead, presenting nothing and sending
    /// <see cref="FailedToShow"/> twice at the next <see cref="AdNetworkClient.Advance"/>,
    /// when the ad was not loaded (a second show after one load, say), when another
    /// full-screen ad is presented, or when the network is set to fail shows of this format.
    /// A destroyed ad presents nothing and sends nothing.
    /// </summary>
    /// <exception cref="ObjectDisposedException">The client has been disposed.</exception>
    public void Show()
    {
        Client.ThrowIfDisposed();
        AdError? error = null;
        lock (Client.Gate)
        {
            var wasLoaded = isLoaded;
            isLoaded = false;
            if (!IsDestroyedLocked)
            {
                error = !wasLoaded ? new AdError(AdErrorCode.NotReady, $"The {AdFormatNames.Of(Format)} ad {AdUnitId} is not loaded.")
                    : Client.IsPresentingLocked ? new AdError(AdErrorCode.AnotherAdShowing, "Another full-screen ad is presented.")
                    : Client.Settings.For(Format).ShowFailure ? new AdError(AdErrorCode.ShowFailure, $"The {AdFormatNames.Of(Format)} ad {AdUnitId} failed to show.")
                    : null;
                if (error is null)
                {
                    Client.PresentLocked(this);
                }
            }
        }
        Client.Record("show", this);
        if (error is not null)
        {
            for (var i = 0; i < 2; i++)
            {
                Notify(0, "failedToShow", null, () => FailedToShow?.Invoke(this, error));
            }
        }
    }

    /// <summary>Schedules the closed notification; called when the presented ad is closed.</summary>
    internal void NotifyClosed() => Notify(0, "closed", null, () => Closed?.Invoke(this, EventArgs.Empty));

    private protected override void OnLoadedLocked() => isLoaded = true;
}
