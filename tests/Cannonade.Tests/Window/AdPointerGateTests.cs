/*
 * Checks how AdPointerGate splits each frame's pointer sample between an ad and the game. While an
 * ad shows, the game gets the position without the edges, and a press on the close button is
 * reported as a click. The gate also remembers across frames that the ad took a press whose
 * release is still to come, so the order of Filter calls matters. Each test therefore starts a new
 * gate and feeds it frames in sequence.
 */
namespace Cannonade.Tests.Window;

using System.Numerics;
using Cannonade.Engine.Input;
using Cannonade.Window;

public sealed class AdPointerGateTests
{
    private static readonly Vector2 Screen = new(1280, 720);
    /// <summary>
    /// The centre of the close button on this screen: its corner (1200, 16) plus half its side of
    /// 64.
    /// </summary>
    private static readonly Vector2 OnClose = new(1232, 48);
    private static readonly Vector2 OnGame = new(640, 360);

    /// <summary>One frame: whether the ad shows, where the pointer is, its edges, and what should come out.</summary>
    public static TheoryData<string, bool, bool, bool, bool, bool, bool> SingleFrames => new()
    {
        // name, adShowing, onClose, down, up, closeClicked, game gets the edges
        { "a press on the close button closes", true, true, true, false, true, false },
        { "a tap on the close button closes", true, true, true, true, true, false },
        { "a press elsewhere on the ad does nothing", true, false, true, false, false, false },
        { "a release on the ad goes nowhere", true, true, false, true, false, false },
        { "no ad: a press reaches the game", false, false, true, false, false, true },
        { "no ad: a press where the button would be reaches the game", false, true, true, false, false, true },
        { "no ad: a release reaches the game", false, false, false, true, false, true },
    };

    [Theory]
    [MemberData(nameof(SingleFrames))]
    public void The_ad_takes_the_pointer_while_it_shows(string name, bool adShowing, bool onClose, bool down, bool up, bool closeClicked, bool gameGetsEdges)
    {
        var gate = new AdPointerGate();
        var sample = new PointerSample(onClose ? OnClose : OnGame, down, up);

        var decision = gate.Filter(sample, adShowing, Screen);

        Assert.True(closeClicked == decision.CloseClicked, name);
        // The position passes through even while the ad holds back the edges.
        Assert.Equal(sample.Position, decision.ForGame.Position);
        Assert.Equal(gameGetsEdges ? (down, up) : (false, false), (decision.ForGame.WentDown, decision.ForGame.WentUp));
    }

    [Fact]
    public void The_release_of_the_press_that_closed_the_ad_never_reaches_the_game()
    {
        var gate = new AdPointerGate();

        Assert.True(gate.Filter(new PointerSample(OnClose, true, false), true, Screen).CloseClicked);
        // The ad is gone from here on, so what holds back the coming release is the gate's memory
        // of the press, not adShowing.
        var held = gate.Filter(new PointerSample(OnClose, false, false), false, Screen);
        var released = gate.Filter(new PointerSample(OnClose, false, true), false, Screen);
        // One release is withheld, no more: this press and its release must both arrive, or the
        // game would miss a whole click.
        var nextPress = gate.Filter(new PointerSample(OnGame, true, false), false, Screen);
        var nextRelease = gate.Filter(new PointerSample(OnGame, false, true), false, Screen);

        Assert.Equal((false, false), (held.ForGame.WentDown, held.ForGame.WentUp));
        Assert.Equal((false, false), (released.ForGame.WentDown, released.ForGame.WentUp));
        Assert.Equal((true, false), (nextPress.ForGame.WentDown, nextPress.ForGame.WentUp));
        Assert.Equal((false, true), (nextRelease.ForGame.WentDown, nextRelease.ForGame.WentUp));
    }

    [Fact]
    public void Releasing_the_ads_press_and_pressing_again_in_one_frame_gives_the_game_the_new_press()
    {
        var gate = new AdPointerGate();
        gate.Filter(new PointerSample(OnClose, true, false), true, Screen);

        // Both edges come in one frame with the ad's press still open. The release belongs to that
        // press and is dropped; the press is new and passes, giving (true, false).
        var decision = gate.Filter(new PointerSample(OnGame, true, true), false, Screen);

        Assert.Equal((true, false), (decision.ForGame.WentDown, decision.ForGame.WentUp));
    }

    [Fact]
    public void A_tap_on_the_ad_leaves_no_release_to_withhold()
    {
        var gate = new AdPointerGate();
        // Press and release both fall on the ad in this frame, so nothing stays open. A gate that
        // looked at the press alone would swallow the game's release two frames later.
        gate.Filter(new PointerSample(OnClose, true, true), true, Screen);

        var press = gate.Filter(new PointerSample(OnGame, true, false), false, Screen);
        var release = gate.Filter(new PointerSample(OnGame, false, true), false, Screen);

        Assert.True(press.ForGame.WentDown);
        Assert.True(release.ForGame.WentUp);
    }
}
