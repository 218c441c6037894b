namespace Cannonade.Window;

using System.Numerics;
using Cannonade.Engine.Input;

/// <summary>What the window does with one frame's pointer while ads may show.</summary>
/// <param name="CloseClicked">The press landed on the full-screen ad's close button: close the ad.</param>
/// <param name="ForGame">The sample the game gets: without the presses and releases the ad took.</param>
internal readonly record struct AdPointerDecision(bool CloseClicked, PointerSample ForGame);

/// <summary>
/// Keeps the pointer away from the game while a full-screen ad shows: the ad takes every press and
/// release, and the release that ends a press the ad took is withheld from the game too, even when
/// the ad has closed by then, so closing an ad never fires the cannon. Main thread only.
/// </summary>
internal sealed class AdPointerGate
{
    private bool withholdRelease;

    /// <summary>
    /// Decides for one frame's <paramref name="sample"/> on a <paramref name="screenSize"/>
    /// virtual screen, with a full-screen ad shown this frame or not.
    /// </summary>
    public AdPointerDecision Filter(in PointerSample sample, bool adShowing, Vector2 screenSize)
    {
        if (adShowing)
        {
            var closeClicked = sample.WentDown && AdLayout.CloseButton(screenSize).Contains(sample.Position);
            if (sample.WentDown)
            {
                // A press and release in one frame are done; a press alone leaves its release to come.
                withholdRelease = !sample.WentUp;
            }
            else if (sample.WentUp)
            {
                withholdRelease = false;
            }

            return new AdPointerDecision(closeClicked, sample with { WentDown = false, WentUp = false });
        }

        if (withholdRelease && sample.WentUp)
        {
            // The button was down, so a release and a press in one frame release first: the new press stays.
            withholdRelease = false;
            return new AdPointerDecision(false, sample with { WentUp = false });
        }

        return new AdPointerDecision(false, sample);
    }
}
