namespace Cannonade.Benchmarks.Feedback;

using System.Numerics;
using BenchmarkDotNet.Attributes;
using Cannonade.Engine.Input;
using Cannonade.Session;

/// <summary>
/// What the feedback director adds to a frame of the busiest level (level 6) while the player aims:
/// the same headless frame as a game session runs it (loop, then the director, then the frame's
/// events cleared as a run without a trace does), with feedback off and on, and the director's own
/// pass alone. Each session has had four seconds to settle and aims for ten frames first.
/// </summary>
[MemoryDiagnoser]
public class FeedbackFrameBenchmarks
{
    private const string Level = "levels/level06.json";
    private static readonly Vector2 Screen = new(1280, 720);
    private readonly PointerSample aiming = new(new Vector2(420, 300), false, false);
    private GameSession off = null!;
    private GameSession on = null!;

    [GlobalSetup]
    public void Setup()
    {
        off = Settled(feedback: false);
        on = Settled(feedback: true);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        off.Dispose();
        on.Dispose();
    }

    [Benchmark(Baseline = true, Description = "busiest level frame, aiming, feedback off")]
    public void FrameWithoutFeedback() => Frame(off, aiming);

    [Benchmark(Description = "the same frame, feedback on")]
    public void FrameWithFeedback() => Frame(on, aiming);

    [Benchmark(Description = "the feedback director's pass alone")]
    public void DirectorAlone() => on.Feedback!.Update(on.Scene);

    private GameSession Settled(bool feedback)
    {
        var session = GameSession.Start(RepositoryContent.Scene(Level), Screen, logToConsole: false, feedback: feedback);
        for (var i = 0; i < 240; i++)
        {
            Frame(session, new PointerSample(new Vector2(640, 360), false, false));
        }

        Frame(session, new PointerSample(new Vector2(300, 400), WentDown: true, WentUp: false));
        for (var i = 0; i < 10; i++)
        {
            Frame(session, aiming);
        }

        return session;
    }

    private static void Frame(GameSession session, in PointerSample pointer)
    {
        session.Loop.RunFrame(pointer);
        session.Feedback?.Update(session.Scene);
        session.Events.Clear();
    }
}
