namespace Cannonade.Tests.Window;

using Cannonade.Window;

/// <summary>
/// The window's button sampling, fed Raylib's per-frame flags by hand. Each frame is written
/// "flags:edges": flags d (held now), p (Raylib's pressed), r (Raylib's released) and a digit for the
/// whole clicks the X server reported since the last frame; edges D (press), U (release), - (none).
/// </summary>
public sealed class ButtonSamplerTests
{
    public static TheoryData<string, string> Frames => new()
    {
        { "a press held over frames, then released", "dp:D d:- d:- r:U -:-" },
        { "a click between two frames: press in one frame, release in the next", "1:D -:U -:-" },
        { "a click between frames with no event source stays unseen, as before", "-:- -:-" },
        { "the release of a held press also reported as a click adds nothing", "dp:D d:- r1:U -:- -:-" },
        { "a press seen only by the event source, then by Raylib, counts once", "-:- dp:D r1:U -:-" },
        { "a press seen by the event source just before the frame, its release lost by Raylib", "-:- 1:D -:U -:-" },
        { "two clicks in one frame make one", "2:D -:U -:-" },
        { "a click in the frame a release is reported waits for the next", "1:D 1:U -:D -:U -:-" },
        { "a waiting click gives way to a held press", "1:D 1:U dp:D d:- r:U -:-" },
        { "a touch: edges from the held state", "d:D d:- -:U -:-" },
    };

    [Theory]
    [MemberData(nameof(Frames))]
    public void Presses_and_releases_come_out_one_frame_apart(string description, string frames)
    {
        var sampler = new ButtonSampler();
        var number = 0;
        foreach (var frame in frames.Split(' '))
        {
            var (flags, expected) = Parse(frame);
            var (wentDown, wentUp) = sampler.Next(flags);
            var actual = (wentDown ? "D" : "") + (wentUp ? "U" : "");
            Assert.True(expected == (actual.Length == 0 ? "-" : actual), $"{description}: frame {number} ({frame}) gave {(actual.Length == 0 ? "-" : actual)}");
            number++;
        }
    }

    private static (ButtonFlags Flags, string Expected) Parse(string frame)
    {
        var parts = frame.Split(':');
        var flags = parts[0];
        var clicks = flags.Where(char.IsDigit).Select(digit => digit - '0').Sum();
        return (new ButtonFlags(flags.Contains('d'), flags.Contains('p'), flags.Contains('r'), clicks), parts[1]);
    }
}
