using Cannonade.AdClient;

namespace Cannonade.AdClient.Tests;

/// <summary>A client with its activity recorded as "what format" lines, for assertions.</summary>
internal sealed class TestRun : IDisposable
{
    public const float Frame = 1f / 60f;

    private readonly List<string> activity = [];

    public TestRun(SimulatedNetworkSettings? settings = null, AdConsent consent = AdConsent.NonPersonalised)
    {
        Client = new AdNetworkClient(settings ?? SimulatedNetworkSettings.Default, consent);
        Client.Activity += (_, a) => activity.Add(a.FormatName is null ? a.What : $"{a.What} {a.FormatName}");
    }

    public AdNetworkClient Client { get; }

    /// <summary>Every call and notification so far, in order.</summary>
    public IReadOnlyList<string> Activity => activity;

    /// <summary>Settings where every format has <paramref name="change"/> applied.</summary>
    public static SimulatedNetworkSettings AllFormats(Func<SimulatedFormatSettings, SimulatedFormatSettings> change) =>
        new()
        {
            Banner = change(SimulatedFormatSettings.Default),
            Interstitial = change(SimulatedFormatSettings.Default),
            Rewarded = change(SimulatedFormatSettings.Default),
        };

    public FullScreenAd Create(AdFormat format) => format switch
    {
        AdFormat.Interstitial => Client.CreateInterstitialAd(AdUnitId.TestInterstitial),
        AdFormat.Rewarded => Client.CreateRewardedAd(AdUnitId.TestRewarded),
        _ => throw new ArgumentOutOfRangeException(nameof(format)),
    };

    /// <summary>Creates and loads a full-screen ad and advances past its latency.</summary>
    public T Loaded<T>(Func<AdNetworkClient, T> create)
        where T : FullScreenAd
    {
        var ad = create(Client);
        ad.Load(new AdRequest());
        Client.Advance(Client.Settings.For(ad.Format).LoadLatencySeconds);
        Assert.True(ad.IsLoaded);
        return ad;
    }

    /// <summary>The activity recorded from index <paramref name="from"/> on.</summary>
    public string[] Since(int from) => [.. activity.Skip(from)];

    public void Dispose() => Client.Dispose();
}
