namespace Cannonade.Engine.Input;

using System.Numerics;

/// <summary>
/// The pointer as behaviours see it: sampled once at the start of each frame, then constant for
/// the frame. Button 0 is the primary pointer (left mouse button or a touch). Main thread only.
/// </summary>
public sealed class PointerInput
{
    private PointerSample current;

    /// <summary>The pointer's screen position as a 3-vector: virtual pixels, origin top-left, z = 0.</summary>
    public Vector3 Position => new(current.Position.X, current.Position.Y, 0f);

    /// <summary>True when <paramref name="button"/> went down during the current frame.</summary>
    public bool WentDown(int button) => button == 0 && current.WentDown;

    /// <summary>True when <paramref name="button"/> went up during the current frame.</summary>
    public bool WentUp(int button) => button == 0 && current.WentUp;

    /// <summary>Takes the sample for the frame that is starting.</summary>
    public void BeginFrame(in PointerSample sample) => current = sample;

    /// <summary>Forgets presses and releases, keeping the position: used while the game gets no input.</summary>
    public void BeginFrameWithoutInput() => current = current with { WentDown = false, WentUp = false };
}
