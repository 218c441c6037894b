namespace Cannonade.Headless;

using Cannonade.Session;
using Cannonade.Tracing;

/// <summary>
/// Runs a session without a window: exactly one 1/60 s step per frame, single-threaded, input from
/// the script, a trace line after each frame. The same scene and script give the same trace.
/// </summary>
internal sealed class HeadlessRunner(GameSession session, InputScript input, TraceWriter? trace)
{
    private readonly List<string> adActions = [];

    /// <summary>Runs frames 0 to <paramref name="frames"/> - 1.</summary>
    public void Run(int frames)
    {
        for (var frame = 0; frame < frames; frame++)
        {
            var pointer = input.Next(frame, adActions);
            foreach (var action in adActions)
            {
                session.ActOnAd(action);
            }

            // A full-screen ad pauses the game; the ad client's clock and the queue still run.
            session.Loop.SimulationPaused = session.Ads.Presented is not null;
            session.Loop.RunFrame(pointer);
            if (trace is null)
            {
                session.Events.Clear();
            }
            else
            {
                trace.WriteFrame(frame, session.Scene, session.Events);
            }
        }
    }
}
