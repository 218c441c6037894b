namespace Cannonade.Tests.Hosting;

/// <summary>
/// A data folder whose player already answered the ads-consent question (non-personalised, the
/// headless default), so a window run loads its ads at once as a headless run does, instead of
/// holding them behind the menu's first-start question.
/// </summary>
internal static class AnsweredAdsConsent
{
    /// <summary>Writes the saved data into <paramref name="dataFolder"/> (made if missing) and returns the folder.</summary>
    public static string WriteTo(string dataFolder)
    {
        Directory.CreateDirectory(dataFolder);
        File.WriteAllText(Path.Combine(dataFolder, "saved-data.json"), """
            {"format": 1, "levels": {},
             "settings": {"analytics": true, "personalisedAds": false, "adsConsentAnswered": true, "sound": true, "music": true}}
            """);
        return dataFolder;
    }
}
