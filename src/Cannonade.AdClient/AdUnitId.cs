namespace Cannonade.AdClient;

/// <summary>
/// The form of an ad-unit id: "ca-app-pub-", a 16-digit publisher number, "/" and a
/// 10-digit unit number, for example <see cref="TestRewarded"/>. The test ids below are the only
/// place they are written: the game's build falls back to them and the tests use them.
/// Pure functions and constants only; safe from any thread.
/// </summary>
public static class AdUnitId
{
    /// <summary>The expected form, as written in error messages.</summary>
    public const string ExpectedForm = "\"ca-app-pub-\" followed by 16 digits, \"/\" and 10 digits";

    /// <summary>The network's public test id for banners.</summary>
    public const string TestBanner = "ca-app-pub-3940256099942544/6300978111";

    /// <summary>The network's public test id for interstitial ads.</summary>
    public const string TestInterstitial = "ca-app-pub-3940256099942544/1033173712";

    /// <summary>The network's public test id for rewarded ads.</summary>
    public const string TestRewarded = "ca-app-pub-3940256099942544/5224354917";

    private const string Prefix = "ca-app-pub-";
    private const int PublisherDigits = 16;
    private const int UnitDigits = 10;

    /// <summary>
    /// Whether <paramref name="id"/> has the form exactly: the prefix in lower case, ASCII
    /// digits only, no white space anywhere. Null is not well formed.
    /// </summary>
    public static bool IsWellFormed(string? id)
    {
        if (id is null || id.Length != Prefix.Length + PublisherDigits + 1 + UnitDigits
            || !id.StartsWith(Prefix, StringComparison.Ordinal))
        {
            return false;
        }
        var slash = Prefix.Length + PublisherDigits;
        for (var i = Prefix.Length; i < id.Length; i++)
        {
            if (i == slash ? id[i] != '/' : !char.IsAsciiDigit(id[i]))
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>
    /// The one-line message for a malformed id, naming the id and the expected form; the
    /// build-time check and the client's argument check both use it.
    /// </summary>
    public static string DescribeMalformed(string? id) =>
        $"Ad-unit id {(id is null ? "null" : $"\"{id}\"")} is malformed: expected {ExpectedForm}.";

    /// <summary>Throws unless <paramref name="id"/> is well formed.</summary>
    /// <exception cref="ArgumentNullException"><paramref name="id"/> is null.</exception>
    /// <exception cref="ArgumentException"><paramref name="id"/> is not well formed.</exception>
    internal static void ThrowIfMalformed(string id, string paramName)
    {
        ArgumentNullException.ThrowIfNull(id, paramName);
        if (!IsWellFormed(id))
        {
            throw new ArgumentException(DescribeMalformed(id), paramName);
        }
    }
}
