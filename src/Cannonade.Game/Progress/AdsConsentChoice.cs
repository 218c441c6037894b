namespace Cannonade.Game.Progress;

using Cannonade.AdClient;

/// <summary>
/// Ties the player's ads-consent answer to the ad client: the answer the client starts with, and
/// the one the player gives in the menu, which is saved and configures the client, and later
/// changes of the personalisedAds setting once answered. Main thread only.
/// </summary>
public sealed class AdsConsentChoice
{
    private readonly SavedDataStore store;
    private readonly AdNetworkClient ads;

    /// <summary>Answers through <paramref name="store"/> and <paramref name="ads"/>; the client should start with <see cref="Starting"/>.</summary>
    public AdsConsentChoice(SavedDataStore store, AdNetworkClient ads)
    {
        ArgumentNullException.ThrowIfNull(store);
        ArgumentNullException.ThrowIfNull(ads);
        this.store = store;
        this.ads = ads;
        // The Settings toggle changes an answer already given; the client follows it for later loads.
        store.SettingChanged += (name, value) =>
        {
            if (name == GameSettings.PersonalisedAdsName && store.Data.Settings.AdsConsentAnswered)
            {
                ads.SetConsent(value ? AdConsent.Personalised : AdConsent.NonPersonalised);
            }
        };
    }

    /// <summary>Whether the question is still open: the client holds its loads until <see cref="Answer"/>.</summary>
    public bool IsPending => ads.Consent == AdConsent.Unknown;

    /// <summary>
    /// The answer a client starts with: the saved one once the player answered; otherwise
    /// <see cref="AdConsent.Unknown"/> when the player can be asked (a window), and
    /// non-personalised, the settings' default, when nobody can be asked (a headless run). That
    /// default is not saved, so a later window run still asks.
    /// </summary>
    public static AdConsent Starting(GameSettings settings, bool playerCanBeAsked)
    {
        ArgumentNullException.ThrowIfNull(settings);
        if (settings.AdsConsentAnswered)
        {
            return settings.PersonalisedAds ? AdConsent.Personalised : AdConsent.NonPersonalised;
        }

        return playerCanBeAsked ? AdConsent.Unknown : AdConsent.NonPersonalised;
    }

    /// <summary>Saves the answer (personalisedAds, then adsConsentAnswered) and configures the client, which sends the loads it held.</summary>
    public void Answer(bool personalised)
    {
        store.SetSetting(GameSettings.PersonalisedAdsName, personalised);
        store.SetSetting(GameSettings.AdsConsentAnsweredName, true);
        ads.SetConsent(personalised ? AdConsent.Personalised : AdConsent.NonPersonalised);
    }
}
