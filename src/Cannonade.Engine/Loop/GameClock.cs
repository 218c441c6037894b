namespace Cannonade.Engine.Loop;

/// <summary>
/// The simulation's own clock. It advances only when the game loop runs a simulated frame, so a
/// paused game and a headless run see the same times for the same frames.
/// </summary>
public sealed class GameClock
{
    /// <summary>Index of the frame being run, or of the last one run; 0 is the first.</summary>
    public long FrameIndex { get; private set; } = -1;

    /// <summary>Simulated seconds since the start, at the start of the current frame.</summary>
    public double Time { get; private set; }

    /// <summary>Simulated seconds that the current frame covers.</summary>
    public float DeltaTime { get; private set; }

    internal void BeginFrame(float deltaTime, bool simulated)
    {
        FrameIndex++;
        Time += DeltaTime;
        DeltaTime = simulated ? deltaTime : 0f;
    }
}
