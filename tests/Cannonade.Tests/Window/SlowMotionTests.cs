namespace Cannonade.Tests.Window;

using Cannonade.Window.Effects;

/// <summary>The slow motion after a win hands the game a fraction of real time for a moment, then all of it again.</summary>
public sealed class SlowMotionTests
{
    [Fact]
    public void Once_started_it_slows_for_its_real_seconds_and_then_passes_time_through()
    {
        var slow = new SlowMotion();
        const float Frame = 1f / 60f;
        Assert.Equal(Frame, slow.Scale(Frame));

        slow.Start();
        var slowedFrames = 0;
        while (slow.IsSlow)
        {
            Assert.Equal(Frame * SlowMotion.Rate, slow.Scale(Frame), 6);
            slowedFrames++;
        }

        // Float sums of 1/60 land a frame either side of the exact count.
        Assert.InRange(slowedFrames, (int)(SlowMotion.Seconds / Frame) - 1, (int)(SlowMotion.Seconds / Frame) + 2);
        Assert.Equal(Frame, slow.Scale(Frame));
    }
}
