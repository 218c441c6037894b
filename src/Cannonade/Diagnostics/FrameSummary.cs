namespace Cannonade.Diagnostics;

/// <summary>The frames of a short stretch of wall time, averaged, with the memory last measured: what the F3 overlay shows.</summary>
/// <param name="FramesPerSecond">Frames run per wall-clock second over the stretch.</param>
/// <param name="Average">The mean of each part of the stretch's frames; its frame is the stretch's last.</param>
/// <param name="Memory">The last memory sample.</param>
internal readonly record struct FrameSummary(double FramesPerSecond, FrameTimes Average, MemorySample Memory);
