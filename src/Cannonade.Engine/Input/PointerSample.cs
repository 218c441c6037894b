namespace Cannonade.Engine.Input;

using System.Numerics;

/// <summary>
/// What the primary pointer did during one frame, in virtual screen pixels (origin top-left, y down).
/// A sample may report both a press and a release: both happened within the frame.
/// </summary>
/// <param name="Position">Pointer position in virtual screen pixels.</param>
/// <param name="WentDown">The primary button went down during the frame.</param>
/// <param name="WentUp">The primary button went up during the frame.</param>
public readonly record struct PointerSample(Vector2 Position, bool WentDown, bool WentUp);
