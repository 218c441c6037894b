namespace Cannonade.Diagnostics;

/// <summary>
/// Where one frame's wall-clock time went, in milliseconds. The parts do not overlap: graph hooks
/// run inside the per-frame hooks and inside physics (contacts, triggers), and count only as
/// graphs; the rest of the game loop's frame (ticks, the main-thread queue, the other behaviours,
/// a scene load) is simulation. What the parts leave of <see cref="TotalMilliseconds"/> is the
/// host's own work: input, the trace line, analytics written through.
/// </summary>
/// <param name="Frame">The frame's number, from 0.</param>
/// <param name="TotalMilliseconds">From the end of the frame before (or this frame's start, for the first) to the end of this one.</param>
/// <param name="SimulationMilliseconds">The game loop's frame less its physics and graphs.</param>
/// <param name="PhysicsMilliseconds">The fixed physics steps, less the graph and behaviour hooks they call.</param>
/// <param name="GraphsMilliseconds">The hooks of graph components: their flows and units.</param>
/// <param name="DrawingMilliseconds">The host's drawing calls (nothing headless).</param>
/// <param name="PresentMilliseconds">Showing the picture: the buffer swap and the wait for the next frame at 60 per second (nothing headless).</param>
internal readonly record struct FrameTimes(
    long Frame,
    double TotalMilliseconds,
    double SimulationMilliseconds,
    double PhysicsMilliseconds,
    double GraphsMilliseconds,
    double DrawingMilliseconds,
    double PresentMilliseconds);
