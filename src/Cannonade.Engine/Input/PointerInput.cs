namespace Cannonade.Engine.Input;

using System.Numerics;

/// <summary>
/// The pointer as behaviours see it: sampled once at the start of each frame, then constant for
/// the frame. Button 0 is the primary pointer (left mouse button or a touch). A press or release
/// that a button on screen has claimed (<see cref="Claim"/>) no longer shows through
/// <see cref="WentDown"/> and <see cref="WentUp"/> for the rest of the frame. Main thread only.
/// </summary>
public sealed class PointerInput
{
    private PointerSample current;
    private bool claimed;

    /// <summary>The pointer's screen position as a 3-vector: virtual pixels, origin top-left, z = 0.</summary>
    public Vector3 Position => new(current.Position.X, current.Position.Y, 0f);

    /// <summary>True when <paramref name="button"/> went down during the current frame and no one claimed it.</summary>
    public bool WentDown(int button) => button == 0 && current.WentDown && !claimed;

    /// <summary>True when <paramref name="button"/> went up during the current frame and no one claimed it.</summary>
    public bool WentUp(int button) => button == 0 && current.WentUp && !claimed;

    /// <summary>True once something has claimed this frame's press and release.</summary>
    public bool IsClaimed => claimed;

    /// <summary>
    /// Takes this frame's press and release for the caller: for the rest of the frame
    /// <see cref="WentDown"/> and <see cref="WentUp"/> report false. The position stays readable.
    /// Claims are made in the pointer pass, before any per-frame hook (<see cref="Components.Behaviour"/>).
    /// </summary>
    public void Claim() => claimed = true;

    /// <summary>Takes the sample for the frame that is starting.</summary>
    public void BeginFrame(in PointerSample sample)
    {
        current = sample;
        claimed = false;
    }

    /// <summary>Forgets presses and releases, keeping the position: used while the game gets no input.</summary>
    public void BeginFrameWithoutInput()
    {
        current = current with { WentDown = false, WentUp = false };
        claimed = false;
    }
}
