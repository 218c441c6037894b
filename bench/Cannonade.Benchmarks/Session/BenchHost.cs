namespace Cannonade.Benchmarks.Session;

using System.Numerics;
using Cannonade.Engine.Input;
using Cannonade.Session;

/// <summary>A host for benchmarks: hands the frame driver the pointer it is given, one fixed step a frame, and draws nothing.</summary>
internal sealed class BenchHost : IFrameHost
{
    public PointerSample Pointer { get; set; } = new(new Vector2(640, 360), false, false);

    public bool IsClosing => false;

    public FrameInput BeginFrame(long frame, List<string> adActions)
    {
        adActions.Clear();
        return new FrameInput(Pointer, ElapsedSeconds: null, HostHidden: false);
    }

    public void Draw()
    {
    }

    public void Present()
    {
    }
}
