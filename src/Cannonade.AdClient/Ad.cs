namespace Cannonade.AdClient;

/// <summary>
/// An ad object made by an <see cref="AdNetworkClient"/>: a <see cref="BannerView"/>, an
/// <see cref="InterstitialAd"/> or a <see cref="RewardedAd"/>. Every ad is a test ad.
/// </summary>
/// <remarks>
/// Notifications (the events of this type and its subtypes) are raised on the client's
/// notification thread, never on the caller's, during <see cref="AdNetworkClient.Advance"/>;
/// the sender is the notifying ad. Once the ad is destroyed it sends no notification any more,
/// including those already due.
/// </remarks>
public abstract class Ad
{
    /// <summary>The label every test ad carries where it is drawn.</summary>
    public const string TestAdLabel = "Test ad";

    private bool isDestroyed;

    private protected Ad(AdNetworkClient client, AdFormat format, string adUnitId)
    {
        Client = client;
        Format = format;
        AdUnitId = adUnitId;
    }

    /// <summary>Raised when a load succeeds. The state it changes is already set when it runs.</summary>
    public event EventHandler? Loaded;

    /// <summary>Raised when a load fails (no fill).</summary>
    public event EventHandler<AdError>? FailedToLoad;

    /// <summary>The ad's format.</summary>
    public AdFormat Format { get; }

    /// <summary>The well-formed ad-unit id the ad was created with.</summary>
    public string AdUnitId { get; }

    /// <summary>Always true: the simulated network serves test ads only.</summary>
    public bool IsTestAd => true;

    /// <summary>Whether <see cref="Destroy"/> has been called.</summary>
    public bool IsDestroyed
    {
        get
        {
            lock (Client.Gate)
            {
                return isDestroyed;
            }
        }
    }

    internal AdNetworkClient Client { get; }

    /// <summary>
    /// Starts loading and returns at once. After the format's load latency in game time the
    /// ad reports <see cref="Loaded"/>, or <see cref="FailedToLoad"/> when the network has no
    /// fill. Each call loads once more. A destroyed ad does nothing. While the client's
    /// <see cref="AdNetworkClient.Consent"/> is unknown the load is held, and its latency counts
    /// from the answer.
    /// </summary>
    /// <exception cref="ObjectDisposedException">The client has been disposed.</exception>
    public void Load(AdRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        Client.ThrowIfDisposed();
        Client.Record("load", this);
        Client.SendWhenConsented(Send);
    }

    private void Send()
    {
        var settings = Client.Settings.For(Format);
        if (settings.Fill)
        {
            Notify(settings.LoadLatencySeconds, "loaded", OnLoadedLocked, () => Loaded?.Invoke(this, EventArgs.Empty));
        }
        else
        {
            var error = new AdError(AdErrorCode.NoFill, $"No fill for {AdFormatNames.Of(Format)} ad unit {AdUnitId}.");
            Notify(settings.LoadLatencySeconds, "failedToLoad", null, () => FailedToLoad?.Invoke(this, error));
        }
    }

    /// <summary>
    /// Releases the ad: it sends no further notifications, and loads and shows do nothing.
    /// <see cref="FullScreenAd.IsLoaded"/> stays as it was. A second call does nothing.
    /// </summary>
    /// <exception cref="ObjectDisposedException">The client has been disposed.</exception>
    public void Destroy()
    {
        Client.ThrowIfDisposed();
        lock (Client.Gate)
        {
            if (isDestroyed)
            {
                return;
            }
            isDestroyed = true;
            OnDestroyedLocked();
        }
        Client.Record("destroy", this);
    }

    /// <summary>Whether the ad is destroyed; the caller holds the client's lock.</summary>
    private protected bool IsDestroyedLocked => isDestroyed;

    /// <summary>Sets the state a successful load sets; the caller holds the client's lock.</summary>
    private protected abstract void OnLoadedLocked();

    /// <summary>Releases what <see cref="Destroy"/> releases; the caller holds the client's lock.</summary>
    private protected virtual void OnDestroyedLocked()
    {
    }

    /// <summary>
    /// Schedules a notification of this ad, due <paramref name="delaySeconds"/> of game time
    /// from now (negative: already past, used by a countdown that ran out inside an advance).
    /// On the worker, unless the ad has been destroyed by then: <paramref name="applyLocked"/>
    /// runs under the lock, the activity is recorded, then <paramref name="raise"/> runs.
    /// </summary>
    private protected void Notify(double delaySeconds, string what, Action? applyLocked, Action raise)
    {
        Client.Schedule(delaySeconds, () =>
        {
            lock (Client.Gate)
            {
                if (isDestroyed)
                {
                    return;
                }
                applyLocked?.Invoke();
            }
            Client.Record(what, this);
            raise();
        });
    }
}

/// <summary>A plain ad request for <see cref="Ad.Load"/>: no keywords, no extras, no mediation extras.</summary>
public sealed record AdRequest;
