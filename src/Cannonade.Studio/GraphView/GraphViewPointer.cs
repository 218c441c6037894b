namespace Cannonade.Studio.GraphView;

using System.Numerics;
using Cannonade.Engine.Input;

/// <summary>
/// Who gets the live pointer while the graph view is open: a press that starts over the view's
/// panel belongs to the view until its release, and meanwhile the game sees the pointer held where
/// it last saw it, with no press. Every other sample reaches the game unchanged, so a drag the game
/// owns stays the game's even over the panel. Main thread.
/// </summary>
internal sealed class GraphViewPointer
{
    private Vector2 gamePosition;

    /// <summary>Whether the view owns the press under way.</summary>
    public bool ViewHoldsPress { get; private set; }

    /// <summary>
    /// The sample the game sees for <paramref name="sample"/>; <paramref name="overPanel"/> says whether
    /// the pointer is over the open view's panel (false while the view is closed).
    /// </summary>
    public PointerSample ForGame(PointerSample sample, bool overPanel)
    {
        if (ViewHoldsPress)
        {
            ViewHoldsPress = !sample.WentUp;
            return new PointerSample(gamePosition, WentDown: false, WentUp: false);
        }

        if (overPanel && sample.WentDown)
        {
            // A press and release in one frame is a click the view takes whole.
            ViewHoldsPress = !sample.WentUp;
            return new PointerSample(gamePosition, WentDown: false, WentUp: false);
        }

        gamePosition = sample.Position;
        return sample;
    }
}
