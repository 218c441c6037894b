namespace Cannonade.Game.Progress;

/// <summary>
/// The player's settings, each a yes/no. Graphs name them by the texts in <see cref="Names"/>, which
/// are also the keys of the saved file's "settings" object.
/// </summary>
public sealed record GameSettings
{
    /// <summary>The setting that records analytics; off stops recording and deletes the install id.</summary>
    public const string AnalyticsName = "analytics";

    /// <summary>The setting that allows personalised ads.</summary>
    public const string PersonalisedAdsName = "personalisedAds";

    /// <summary>The setting that says the player answered the ads-consent question.</summary>
    public const string AdsConsentAnsweredName = "adsConsentAnswered";

    /// <summary>The setting that plays sound effects.</summary>
    public const string SoundName = "sound";

    /// <summary>The setting that plays music.</summary>
    public const string MusicName = "music";

    private static readonly string[] AllNames = [AnalyticsName, PersonalisedAdsName, AdsConsentAnsweredName, SoundName, MusicName];

    // Read-only wrapper, so no caller can change the names every store relies on.
    private static readonly IReadOnlyList<string> ReadOnlyNames = Array.AsReadOnly(AllNames);

    /// <summary>Every setting's name, in the order the file writes them.</summary>
    public static IReadOnlyList<string> Names => ReadOnlyNames;

    /// <summary>Whether analytics are recorded. Defaults to true.</summary>
    public bool Analytics { get; init; } = true;

    /// <summary>Whether ads may be personalised. Defaults to false until the player says yes.</summary>
    public bool PersonalisedAds { get; init; }

    /// <summary>Whether the player answered the ads-consent question. Defaults to false, so the game asks.</summary>
    public bool AdsConsentAnswered { get; init; }

    /// <summary>Whether sound effects play. Defaults to true.</summary>
    public bool Sound { get; init; } = true;

    /// <summary>Whether music plays. Defaults to true.</summary>
    public bool Music { get; init; } = true;

    /// <summary>Whether <paramref name="name"/> is one of <see cref="Names"/> (exact spelling).</summary>
    public static bool IsName(string name) => Array.IndexOf(AllNames, name) >= 0;

    /// <summary>The value of the setting called <paramref name="name"/>.</summary>
    /// <exception cref="ArgumentException"><paramref name="name"/> is not one of <see cref="Names"/>.</exception>
    public bool Get(string name) => name switch
    {
        AnalyticsName => Analytics,
        PersonalisedAdsName => PersonalisedAds,
        AdsConsentAnsweredName => AdsConsentAnswered,
        SoundName => Sound,
        MusicName => Music,
        _ => throw Unknown(name),
    };

    /// <summary>These settings with the one called <paramref name="name"/> set to <paramref name="value"/>.</summary>
    /// <exception cref="ArgumentException"><paramref name="name"/> is not one of <see cref="Names"/>.</exception>
    public GameSettings With(string name, bool value) => name switch
    {
        AnalyticsName => this with { Analytics = value },
        PersonalisedAdsName => this with { PersonalisedAds = value },
        AdsConsentAnsweredName => this with { AdsConsentAnswered = value },
        SoundName => this with { Sound = value },
        MusicName => this with { Music = value },
        _ => throw Unknown(name),
    };

    private static ArgumentException Unknown(string name) =>
        new($"There is no setting called '{name}'; expected one of: {string.Join(", ", AllNames)}.", nameof(name));
}
