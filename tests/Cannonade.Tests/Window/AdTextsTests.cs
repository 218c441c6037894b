/*
 * Checks the words shown with an ad: the countdown or reward line from Status, the format names,
 * and the kind of ad the consent allows. Status is asked for every frame, so beyond its wording
 * the tests hold it to reusing its strings. xUnit builds a new instance of the class for each
 * case, so no case sees lines cached by another.
 */
namespace Cannonade.Tests.Window;

using Cannonade.AdClient;
using Cannonade.Window;

public sealed class AdTextsTests
{
    private readonly AdTexts texts = new();

    /// <summary>
    /// Rounding up keeps 1 on show until the time is really out: 0.01 reads 1, while 4 stays 4.
    /// Negative and NaN times read 0.
    /// </summary>
    [Theory]
    [InlineData(5f, "Reward in 5 s")]
    [InlineData(4.99f, "Reward in 5 s")]
    [InlineData(4f, "Reward in 4 s")]
    [InlineData(3.01f, "Reward in 4 s")]
    [InlineData(0.01f, "Reward in 1 s")]
    [InlineData(0f, "Reward in 0 s")]
    [InlineData(-1f, "Reward in 0 s")]
    [InlineData(float.NaN, "Reward in 0 s")]
    [InlineData(10f, "Reward in 10 s")]
    [InlineData(12.5f, "Reward in 13 s")]
    public void A_running_countdown_shows_the_seconds_left_rounded_up(float secondsLeft, string expected)
    {
        Assert.Equal(expected, texts.Status(hasCountdown: true, secondsLeft, rewardEarned: false));
    }

    /// <summary>
    /// An earned reward wins over any seconds left, but without a countdown the line is empty even
    /// when the reward is earned.
    /// </summary>
    [Theory]
    [InlineData(true, 0f, true, AdTexts.RewardEarned)]
    [InlineData(true, 3f, true, AdTexts.RewardEarned)]
    [InlineData(false, 0f, false, "")]
    [InlineData(false, 5f, true, "")]
    public void Earned_rewards_and_ads_without_a_countdown_have_their_own_line(bool hasCountdown, float secondsLeft, bool rewardEarned, string expected)
    {
        Assert.Equal(expected, texts.Status(hasCountdown, secondsLeft, rewardEarned));
    }

    [Theory]
    [InlineData(0.5f)]
    [InlineData(4.2f)]
    [InlineData(9.9f)]
    public void Countdown_lines_up_to_the_cached_seconds_are_the_same_string_each_frame(float secondsLeft)
    {
        // Each pair rounds up to the same second, for example 4.2 and 4.19 to 5, so the same
        // object must come back, not merely equal text.
        var first = texts.Status(true, secondsLeft, false);
        var again = texts.Status(true, secondsLeft - 0.01f, false);

        Assert.Same(first, again);
    }

    [Fact]
    public void Drawing_a_countdown_allocates_nothing()
    {
        // Called once before the first reading, so that work done on first use is not counted.
        texts.Status(true, 4.5f, false);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var frame = 0; frame < 300; frame++)
        {
            // Runs from 5 s down to about 0.02 s, through the lines for 5 to 1. A single string
            // built on the way would break the exact comparison below.
            texts.Status(true, 5f - (frame / 60f), false);
        }

        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
    }

    [Theory]
    [InlineData(AdFormat.Interstitial, "Interstitial")]
    [InlineData(AdFormat.Rewarded, "Rewarded")]
    [InlineData(AdFormat.Banner, "Banner")]
    public void Formats_read_as_words(AdFormat format, string expected)
    {
        Assert.Equal(expected, AdTexts.FormatName(format));
    }

    /// <summary>
    /// With unknown consent the full-screen line is the bare format name, and the banner falls back
    /// to its general description.
    /// </summary>
    [Theory]
    [InlineData(AdFormat.Interstitial, AdConsent.Personalised, "Interstitial - personalised", "Personalised")]
    [InlineData(AdFormat.Rewarded, AdConsent.NonPersonalised, "Rewarded - non-personalised", "Non-personalised")]
    [InlineData(AdFormat.Rewarded, AdConsent.Unknown, "Rewarded", AdTexts.BannerDescription)]
    public void Test_ads_say_which_kind_the_consent_allows(AdFormat format, AdConsent consent, string fullScreenLine, string bannerLine)
    {
        Assert.Equal((fullScreenLine, bannerLine), (AdTexts.FormatLine(format, consent), AdTexts.Kind(consent)));
    }
}
