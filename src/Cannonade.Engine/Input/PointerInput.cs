namespace Cannonade.Engine.Input;

using System.Numerics;

/// <summary>
/// The pointer as behaviours see it: sampled once at the start of each frame, then constant for
/// the frame. Button 0 is the primary pointer (left mouse button or a touch). A press or release
/// that a button on screen has claimed (<see cref="Claim"/>) no longer shows through
/// <see cref="WentDown"/> and <see cref="WentUp"/> for the rest of the frame.
/// <para>
/// A press belongs to the scene and the moment it started in: a release shows only for a press this
/// input saw, so a press cut off (<see cref="CancelPress"/>: a scene load, a pause, the window losing
/// focus) never releases, and presses during a quiet spell (<see cref="BeginQuiet"/>: just after a load
/// or a panel closing, where a double-click's second half lands) never count at all. Main thread only.
/// </para>
/// </summary>
public sealed class PointerInput
{
    /// <summary>
    /// How long presses are ignored after a load or a panel closing: longer than the gap between a
    /// double-click's two halves, shorter than a player takes to look and aim.
    /// </summary>
    public const float QuietSeconds = 0.2f;

    private PointerSample current;
    private bool claimed;
    private bool hoverTaken;
    private float quietSeconds;

    /// <summary>The pointer's screen position as a 3-vector: virtual pixels, origin top-left, z = 0.</summary>
    public Vector3 Position => new(current.Position.X, current.Position.Y, 0f);

    /// <summary>True when <paramref name="button"/> went down during the current frame and no one claimed it.</summary>
    public bool WentDown(int button) => button == 0 && current.WentDown && !claimed;

    /// <summary>True when <paramref name="button"/> went up during the current frame and no one claimed it.</summary>
    public bool WentUp(int button) => button == 0 && current.WentUp && !claimed;

    /// <summary>True once something has claimed this frame's press and release.</summary>
    public bool IsClaimed => claimed;

    /// <summary>True while a press that counted is held: from its frame until its release or its cancel.</summary>
    public bool IsPressOpen { get; private set; }

    /// <summary>Counts the presses that counted: a behaviour keeps the number of the press it acts on and knows a release or cancel as that press's.</summary>
    public int PressNumber { get; private set; }

    /// <summary>True while presses are ignored after a load or a panel closing.</summary>
    public bool IsQuiet => quietSeconds > 0f;

    /// <summary>
    /// Takes this frame's press and release for the caller: for the rest of the frame
    /// <see cref="WentDown"/> and <see cref="WentUp"/> report false. The position stays readable.
    /// Claims are made in the pointer pass, before any per-frame hook (<see cref="Components.Behaviour"/>).
    /// </summary>
    public void Claim() => claimed = true;

    /// <summary>
    /// Takes the pointer's hover for the caller, the first this frame to ask: the pointer pass asks
    /// newest first, so the one on top wins, and a panel's backdrop takes it from the buttons under it.
    /// </summary>
    public bool TakeHover()
    {
        if (hoverTaken)
        {
            return false;
        }

        hoverTaken = true;
        return true;
    }

    /// <summary>
    /// Ends the press being held without a release: its release, when it comes, shows to no one, and
    /// nothing of it shows for the rest of this frame. Whoever acted on the press tells by
    /// <see cref="IsPressOpen"/> turning false under the same <see cref="PressNumber"/>.
    /// </summary>
    public void CancelPress()
    {
        IsPressOpen = false;
        current = current with { WentDown = false, WentUp = false };
    }

    /// <summary>Cancels the press being held and ignores presses for the next <see cref="QuietSeconds"/> of frames.</summary>
    public void BeginQuiet()
    {
        CancelPress();
        quietSeconds = QuietSeconds;
    }

    /// <summary>Takes the sample for the frame that is starting, covering <paramref name="elapsedSeconds"/>.</summary>
    public void BeginFrame(in PointerSample sample, float elapsedSeconds = 1f / 60f)
    {
        var quiet = IsQuiet;
        // Less than a millisecond left is over: float frame times should not add a whole frame.
        quietSeconds = quietSeconds - elapsedSeconds > 1e-3f ? quietSeconds - elapsedSeconds : 0f;
        var wasOpen = IsPressOpen;
        var down = sample.WentDown && !quiet;
        var up = sample.WentUp && (wasOpen || down);
        if (down)
        {
            PressNumber++;
            // Down and up in one frame: a quick click, unless the up was the release of the press held before.
            IsPressOpen = wasOpen || !up;
        }
        else if (up)
        {
            IsPressOpen = false;
        }

        current = new PointerSample(sample.Position, down, up);
        claimed = false;
        hoverTaken = false;
    }

    /// <summary>Forgets presses and releases, keeping the position: used while the game gets no input.</summary>
    public void BeginFrameWithoutInput()
    {
        current = current with { WentDown = false, WentUp = false };
        claimed = false;
        hoverTaken = false;
    }
}
