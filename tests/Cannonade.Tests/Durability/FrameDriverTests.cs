namespace Cannonade.Tests.Durability;

using System.Numerics;
using Cannonade.Engine.Input;
using Cannonade.Session;

/// <summary>The one pause rule, through the driver both hosts share: a full-screen ad or a hidden host keeps the game still.</summary>
public sealed class FrameDriverTests
{
    private const int CloseFrame = 240;
    private static readonly string Level = Path.Combine(AppContext.BaseDirectory, "content", "scenes", "level.json");

    [Fact]
    public void The_game_stands_still_while_a_full_screen_ad_shows_or_the_host_is_hidden_and_runs_in_the_frame_that_closes_the_ad()
    {
        using var session = GameSession.Start(Level, new Vector2(1280, 720), logToConsole: false);
        var host = new ScriptedHost(session, hidden: frame => frame is >= 20 and < 25);

        new FrameDriver(session, trace: null).Run(host, 260);

        // The hit at about frame 66 shows the interstitial 2.5 s later.
        var shown = host.AdShownAfter.IndexOf(true);
        Assert.InRange(shown, 150, CloseFrame - 2);
        for (var frame = 0; frame < 260; frame++)
        {
            var expected = frame is >= 20 and < 25 || (frame > shown && frame < CloseFrame);
            Assert.True(expected == host.Paused[frame], $"frame {frame}: paused {host.Paused[frame]}, expected {expected}");
        }

        Assert.False(host.AdShownAfter[CloseFrame]);
    }

    /// <summary>Fires the cannon at the target, hides itself in some frames, closes the ad at <see cref="CloseFrame"/>; records each frame's pause.</summary>
    private sealed class ScriptedHost(GameSession session, Func<long, bool> hidden) : IFrameHost
    {
        public List<bool> Paused { get; } = [];

        public List<bool> AdShownAfter { get; } = [];

        public bool IsClosing => false;

        public FrameInput BeginFrame(long frame, List<string> adActions)
        {
            adActions.Clear();
            if (frame == CloseFrame)
            {
                adActions.Add("close");
            }

            var pointer = new PointerSample(new Vector2(880, 120), WentDown: frame == 5, WentUp: frame == 7);
            return new FrameInput(pointer, ElapsedSeconds: null, HostHidden: hidden(frame));
        }

        public void Draw()
        {
            Paused.Add(session.Loop.SimulationPaused);
            AdShownAfter.Add(session.Ads.Presented is not null);
        }

        public void Present()
        {
        }
    }
}
