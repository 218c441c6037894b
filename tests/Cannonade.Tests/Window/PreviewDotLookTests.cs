namespace Cannonade.Tests.Window;

using System.Numerics;
using Cannonade.Engine.Input;
using Cannonade.Engine.Rendering;
using Cannonade.Engine.Scenes;
using Cannonade.Session;
using Cannonade.Window.Effects;

/// <summary>The preview's look follows the live cannon's shown dots, through a shot and the next cannon's new dots.</summary>
public sealed class PreviewDotLookTests
{
    [Theory]
    [InlineData("level01.json")]
    [InlineData("quarry07.json")]
    public void Each_shown_dot_fades_by_its_place_for_every_cannon_of_the_level(string level)
    {
        using var session = GameSession.Start(Path.Combine(AppContext.BaseDirectory, "content", "scenes", "levels", level), new Vector2(1280, 720), logToConsole: false);
        var look = new PreviewDotLook();
        var frame = 0;
        void Run(int frames, Vector2 at, int press = -1, int release = -1)
        {
            for (var end = frame + frames; frame < end; frame++)
            {
                session.Loop.RunFrame(new PointerSample(at, frame == press, frame == release));
                look.Measure(session.Scene);
            }
        }

        // Aim, and look at the dots while aiming; a weak shot off the left edge; the next cannon a second later, aimed again.
        Run(30, new Vector2(60, 500), press: 10);
        AssertDotsFade(session.Scene, look);
        Run(320, new Vector2(60, 500), release: 30);
        Assert.All(session.Scene.Objects, o => Assert.Equal((1f, 1f), look.Of(o)));
        Run(20, new Vector2(60, 500), press: frame + 2);
        AssertDotsFade(session.Scene, look);
    }

    private static void AssertDotsFade(Scene scene, PreviewDotLook look)
    {
        var shown = scene.Objects.Where(o => o.TemplateId == "trajectoryPoint" && !o.IsDestroyed && o.GetComponent<Renderer>()!.Enabled).ToList();
        Assert.NotEmpty(shown);
        Assert.Equal(Enumerable.Range(0, shown.Count).Select(place => PreviewDotLook.At(place, shown.Count)), shown.Select(look.Of));
        Assert.All(scene.Objects.Except(shown), o => Assert.Equal((1f, 1f), look.Of(o)));
    }
}
