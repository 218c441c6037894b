namespace Cannonade.AdClient;

/// <summary>
/// The ad network client, over a simulated network that serves test ads. One instance per
/// host; it holds no static state.
/// </summary>
/// <remarks>
/// <para>
/// Threads. Calls (create, load, show, destroy, the <see cref="PresentedAd"/> actions) are
/// made on the host's main thread, or from a notification handler. Notifications, the
/// events of the ads and the start-up completion handler, are delivered on the client's one
/// worker thread, as a mobile client does, and only inside <see cref="Advance"/>: the main
/// thread waits there until the worker has delivered them, so the two never run at once.
/// </para>
/// <para>
/// Time and order. The client's clock is game time, moved only by <see cref="Advance"/>. A
/// load's result falls due after the format's latency; a notification caused directly by a
/// call (start-up complete, failed to show, closed, the reward of
/// <see cref="PresentedAd.WatchToEnd"/>) falls due at once. Each advance delivers every
/// notification due by its end, ordered by due time and then by the order in which they
/// were produced; one produced during an advance (by a handler) waits for the next advance.
/// So a run with the same calls and the same advances gives the same notifications in the
/// same frames.
/// </para>
/// </remarks>
public sealed class AdNetworkClient : IAdNetworkClient, IDisposable
{
    private readonly Lock gate = new();
    private readonly PriorityQueue<Action, (double Due, long Order)> pending = new();
    private readonly List<Action> dueNow = [];
    private readonly List<BannerView> banners = [];
    private readonly Queue<Action> heldLoads = new();
    private readonly NotificationWorker worker;
    private long produced;
    private double now;
    private bool advancing;
    private bool disposed;
    private PresentedAd? presented;
    private AdConsent consent;

    /// <summary>
    /// Starts the client and its notification thread; no start-up of the network yet.
    /// <paramref name="consent"/> is the player's answer when already known; the default is the
    /// answer a player who never chose gets, so a client built without one loads at once.
    /// </summary>
    public AdNetworkClient(SimulatedNetworkSettings settings, AdConsent consent = AdConsent.NonPersonalised)
    {
        ArgumentNullException.ThrowIfNull(settings);
        Settings = settings;
        this.consent = consent;
        worker = new NotificationWorker("Ad client notifications");
    }

    /// <summary>
    /// Raised for every client call, on the calling thread, and for every notification as it
    /// is delivered, on the worker thread just before the ad's subscribers run. Records never
    /// overlap while the client is used as the remarks of this type say; their order is the
    /// order of the calls and notifications.
    /// </summary>
    public event EventHandler<AdActivity>? Activity;

    /// <summary>The simulated network's settings, fixed for the client's life.</summary>
    public SimulatedNetworkSettings Settings { get; }

    /// <summary>
    /// The ads-consent answer the client sends its requests under. While it is
    /// <see cref="AdConsent.Unknown"/> every load is held, and sent in call order by
    /// <see cref="SetConsent"/>; ad requests themselves never carry it.
    /// </summary>
    public AdConsent Consent
    {
        get
        {
            lock (gate)
            {
                return consent;
            }
        }
    }

    /// <summary>
    /// Sets the player's answer and sends the loads held while it was unknown, in the order they
    /// were made; their latency counts from now. Records "consent". A later answer replaces the
    /// earlier one for later loads.
    /// </summary>
    /// <exception cref="ArgumentOutOfRangeException"><paramref name="answer"/> is <see cref="AdConsent.Unknown"/> or not a defined value.</exception>
    /// <exception cref="ObjectDisposedException">The client has been disposed.</exception>
    public void SetConsent(AdConsent answer)
    {
        if (answer is not (AdConsent.Personalised or AdConsent.NonPersonalised))
        {
            throw new ArgumentOutOfRangeException(nameof(answer), answer, "Expected Personalised or NonPersonalised; a client cannot go back to not knowing.");
        }
        ThrowIfDisposed();
        Action[] released;
        lock (gate)
        {
            consent = answer;
            released = [.. heldLoads];
            heldLoads.Clear();
        }
        Record("consent", null);
        foreach (var send in released)
        {
            send();
        }
    }

    /// <summary>Game seconds advanced so far.</summary>
    public double GameTime
    {
        get
        {
            lock (gate)
            {
                return now;
            }
        }
    }

    /// <summary>The full-screen ad presented now, or null when none is.</summary>
    public PresentedAd? Presented
    {
        get
        {
            lock (gate)
            {
                return presented;
            }
        }
    }

    /// <summary>
    /// The banner views not destroyed, in creation order; the host draws those whose
    /// <see cref="BannerView.IsShowing"/> is true. A live list: read it on the main thread
    /// outside <see cref="Advance"/>.
    /// </summary>
    public IReadOnlyList<BannerView> Banners => banners;

    /// <summary>
    /// Starts up the network. <paramref name="onComplete"/> is called exactly once, with a
    /// ready status, on the worker thread at the next <see cref="Advance"/>. Ads may be created
    /// and loaded before that.
    /// </summary>
    /// <exception cref="ObjectDisposedException">The client has been disposed.</exception>
    public void Initialize(Action<InitializationStatus> onComplete)
    {
        ArgumentNullException.ThrowIfNull(onComplete);
        ThrowIfDisposed();
        Record("initialize", null);
        Schedule(0, () =>
        {
            Record("initialized", null);
            onComplete(new InitializationStatus(true, "Simulated ad network ready; it serves test ads only."));
        });
    }

    /// <summary>A banner view, not loaded; it shows itself once loaded.</summary>
    /// <exception cref="ArgumentException"><paramref name="adUnitId"/> is not of the form in <see cref="AdUnitId"/>.</exception>
    /// <exception cref="ObjectDisposedException">The client has been disposed.</exception>
    public BannerView CreateBannerView(string adUnitId, AdSize size, AdPosition position)
    {
        var banner = Create(new BannerView(this, Checked(adUnitId), size, position), "createBanner");
        lock (gate)
        {
            banners.Add(banner);
        }
        return banner;
    }

    /// <summary>An interstitial ad, not loaded.</summary>
    /// <exception cref="ArgumentException"><paramref name="adUnitId"/> is not of the form in <see cref="AdUnitId"/>.</exception>
    /// <exception cref="ObjectDisposedException">The client has been disposed.</exception>
    public InterstitialAd CreateInterstitialAd(string adUnitId) =>
        Create(new InterstitialAd(this, Checked(adUnitId)), "createInterstitial");

    /// <summary>A rewarded ad, not loaded.</summary>
    /// <exception cref="ArgumentException"><paramref name="adUnitId"/> is not of the form in <see cref="AdUnitId"/>.</exception>
    /// <exception cref="ObjectDisposedException">The client has been disposed.</exception>
    public RewardedAd CreateRewardedAd(string adUnitId) =>
        Create(new RewardedAd(this, Checked(adUnitId)), "createRewarded");

    /// <inheritdoc />
    IBannerView IAdNetworkClient.CreateBannerView(string adUnitId, AdSize size, AdPosition position) => CreateBannerView(adUnitId, size, position);

    /// <inheritdoc />
    IInterstitialAd IAdNetworkClient.CreateInterstitialAd(string adUnitId) => CreateInterstitialAd(adUnitId);

    /// <inheritdoc />
    IRewardedAd IAdNetworkClient.CreateRewardedAd(string adUnitId) => CreateRewardedAd(adUnitId);

    /// <summary>
    /// Moves the client's clock on by <paramref name="gameSeconds"/> (the frame's game time;
    /// also while the game's simulation is paused behind a full-screen ad, so the rewarded
    /// countdown runs) and delivers, on the worker thread, every notification due by then.
    /// Returns after the last one has been delivered. Call it once per frame on the main
    /// thread. With nothing due it hands nothing over and allocates nothing.
    /// </summary>
    /// <exception cref="ArgumentOutOfRangeException">Negative, infinite or NaN seconds.</exception>
    /// <exception cref="InvalidOperationException">Called from a notification handler or during another advance.</exception>
    /// <exception cref="ObjectDisposedException">The client has been disposed.</exception>
    /// <remarks>An exception thrown by a handler does not stop the others; the first one is rethrown here.</remarks>
    public void Advance(float gameSeconds)
    {
        if (!float.IsFinite(gameSeconds) || gameSeconds < 0)
        {
            throw new ArgumentOutOfRangeException(nameof(gameSeconds), gameSeconds, "Expected a finite number of game seconds, not negative.");
        }
        if (worker.IsCurrentThread)
        {
            throw new InvalidOperationException("Advance cannot be called from an ad notification handler.");
        }
        lock (gate)
        {
            ObjectDisposedException.ThrowIf(disposed, this);
            if (advancing)
            {
                throw new InvalidOperationException("Advance is already running on another thread.");
            }
            now += gameSeconds;
            RunCountdownLocked(gameSeconds);
            while (pending.TryPeek(out var notification, out var key) && key.Due <= now)
            {
                pending.Dequeue();
                dueNow.Add(notification);
            }
            if (dueNow.Count == 0)
            {
                return;
            }
            advancing = true;
        }
        try
        {
            worker.Deliver(dueNow);
        }
        finally
        {
            dueNow.Clear();
            lock (gate)
            {
                advancing = false;
            }
        }
    }

    /// <summary>
    /// Stops the notification thread; notifications not yet delivered are dropped. Further
    /// calls throw <see cref="ObjectDisposedException"/>. Not from a notification handler.
    /// </summary>
    /// <exception cref="InvalidOperationException">Called from a notification handler.</exception>
    public void Dispose()
    {
        if (worker.IsCurrentThread)
        {
            throw new InvalidOperationException("The ad client cannot be disposed from an ad notification handler.");
        }
        lock (gate)
        {
            if (disposed)
            {
                return;
            }
            disposed = true;
            pending.Clear();
            heldLoads.Clear();
            presented = null;
        }
        worker.Dispose();
    }

    internal Lock Gate => gate;

    internal bool IsPresentingLocked => presented is not null;

    internal void ThrowIfDisposed()
    {
        lock (gate)
        {
            ObjectDisposedException.ThrowIf(disposed, this);
        }
    }

    /// <summary>Runs <paramref name="send"/> now, or holds it until <see cref="SetConsent"/> while consent is unknown.</summary>
    internal void SendWhenConsented(Action send)
    {
        lock (gate)
        {
            if (consent == AdConsent.Unknown)
            {
                heldLoads.Enqueue(send);
                return;
            }
        }
        send();
    }

    internal void Record(string what, Ad? ad) => Activity?.Invoke(this, new AdActivity(what, ad?.Format, ad?.AdUnitId));

    /// <summary>Queues a notification due <paramref name="delaySeconds"/> of game time from now.</summary>
    internal void Schedule(double delaySeconds, Action deliver)
    {
        lock (gate)
        {
            if (!disposed)
            {
                pending.Enqueue(deliver, (now + delaySeconds, produced++));
            }
        }
    }

    internal void PresentLocked(FullScreenAd ad) => presented = new PresentedAd(ad);

    internal void RemoveBannerLocked(BannerView banner) => banners.Remove(banner);

    internal void Dismiss(PresentedAd ad)
    {
        lock (gate)
        {
            if (presented != ad)
            {
                return;
            }
            presented = null;
        }
        ad.Ad.NotifyClosed();
    }

    internal void WatchToEnd(PresentedAd ad)
    {
        lock (gate)
        {
            if (presented != ad || ad.Ad is not RewardedAd rewarded || ad.RewardEarned)
            {
                return;
            }
            ad.CountdownSeconds = 0;
            ad.RewardEarned = true;
            rewarded.NotifyReward(0);
        }
    }

    private void RunCountdownLocked(float gameSeconds)
    {
        if (presented is not { Ad: RewardedAd rewarded, RewardEarned: false } ad)
        {
            return;
        }
        var left = ad.CountdownSeconds - gameSeconds;
        ad.CountdownSeconds = MathF.Max(left, 0);
        if (left <= 0)
        {
            ad.RewardEarned = true;
            // Due when the countdown ran out, which may lie inside this advance.
            rewarded.NotifyReward(left);
        }
    }

    private static string Checked(string adUnitId)
    {
        AdUnitId.ThrowIfMalformed(adUnitId, nameof(adUnitId));
        return adUnitId;
    }

    private T Create<T>(T ad, string what)
        where T : Ad
    {
        ThrowIfDisposed();
        Record(what, ad);
        return ad;
    }
}
