namespace Cannonade.AdClient;

/// <summary>What the start-up completion handler receives.</summary>
/// <param name="IsReady">Always true for the simulated network.</param>
/// <param name="Description">A short human-readable description.</param>
public sealed record InitializationStatus(bool IsReady, string Description);

/// <summary>The reward of a rewarded ad watched to the end.</summary>
/// <param name="Type">The reward's kind as the ad unit names it.</param>
/// <param name="Amount">How much of it.</param>
public readonly record struct Reward(string Type, double Amount)
{
    /// <summary>The reward every simulated test ad gives.</summary>
    public static Reward TestReward { get; } = new("Reward", 10);
}

/// <summary>Why a load or a show failed.</summary>
public enum AdErrorCode
{
    /// <summary>The network had no ad to fill the request.</summary>
    NoFill,

    /// <summary>The network was set to fail shows of this format.</summary>
    ShowFailure,

    /// <summary>Show was called while the ad was not loaded (for example a second show).</summary>
    NotReady,

    /// <summary>Show was called while another full-screen ad was presented.</summary>
    AnotherAdShowing,

    /// <summary>The ad had been destroyed.</summary>
    Destroyed,
}

/// <summary>The details of a failed-to-load or failed-to-show notification.</summary>
/// <param name="Code">Why it failed.</param>
/// <param name="Message">A one-line human-readable message.</param>
public sealed record AdError(AdErrorCode Code, string Message);
