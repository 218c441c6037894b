namespace Cannonade.Tests.Ui;

using Cannonade.Tests.Levels;
using Cannonade.Tests.Suite;

/// <summary>
/// Every dialog and panel of the shipped screens is modal: with it up, a click on the centre of any
/// button it hides raises nothing of that button, only (where the panel's own buttons lie there) the
/// panel's events. The clicks themselves run in <see cref="ModalPanelParts"/>.
/// </summary>
public sealed class ModalPanelTests
{
    /// <summary>How many classes the scenes' clicks are dealt out over (see <see cref="ModalPanelParts"/>).</summary>
    public const int Parts = 6;

    private static readonly (string Owner, string Event, int X, int Y) Field = ("cannon", "Shot Fired", 1000, 150);

    /// <summary>The hidden buttons of every scene of part <paramref name="part"/> of <see cref="Parts"/>.</summary>
    public static TheoryData<string, string, string> HiddenButtons(int part)
    {
        var data = new TheoryData<string, string, string>();
        foreach (var file in ScenesOfPart(part))
        {
            using var session = Cannonade.Session.GameSession.Start(Path.Combine(LevelRun.LevelsFolder, file), new System.Numerics.Vector2(1280, 720), logToConsole: false, feedback: false);
            var objects = session.Scene.Objects;
            var panels = objects.Where(o => o.Id.EndsWith("Panel", StringComparison.Ordinal)).Select(o => o.Id).ToList();
            foreach (var panel in panels)
            {
                // The buttons live while the panel is up: those of objects that start active.
                foreach (var (owner, eventName, _, _) in SceneButtons.Centres(session.Scene, o => o.IsActive).Where(b => b.Owner != panel && b.Event.Length > 0))
                {
                    data.Add(file, panel, $"{owner}:{eventName}");
                }

                if (objects.Any(o => o.Components.OfType<Cannonade.Game.Cannon.CannonScript>().Any()) || session.Scene.Find("rules")?.GetComponent<Cannonade.Game.Levels.Level>() is not null)
                {
                    // The play field is under the panel too: a drag there must not fire.
                    data.Add(file, panel, $"{Field.Owner}:{Field.Event}");
                }
            }
        }

        return data;
    }

    /// <summary>Clicks the centre of <paramref name="hidden"/> ("owner:event") in <paramref name="scene"/> with <paramref name="panel"/> up, and checks that it raised none of its events.</summary>
    internal static void AssertClickRaisesNothing(SceneButtons buttons, string scene, string panel, string hidden)
    {
        var loaded = buttons.Of(scene);
        var target = loaded.Append(Field).First(b => $"{b.Owner}:{b.Event}" == hidden);
        var own = loaded.Where(b => b.Owner == panel).Select(b => b.Event).ToHashSet();

        var trace = LevelRun.Run(scene, 40, LevelRun.Click(20, target.X, target.Y), beforeFrame: (session, frame) =>
        {
            if (frame == 2)
            {
                session.Scene.Find(panel)!.SetActive(true);
            }
        });

        var raised = trace.CustomEvents.Where(e => e.Frame >= 20).Select(e => e.Name).ToList();
        Assert.DoesNotContain(target.Event, raised.Where(name => !own.Contains(name)));
    }

    [Fact]
    public void Every_scene_is_clicked_by_one_class_of_the_parts()
    {
        var parts = TheoryParts.ReadBy(typeof(ModalPanelParts));

        Assert.Equal(Enumerable.Range(0, Parts), parts.Order());
        Assert.Equal(Scenes().Order(StringComparer.Ordinal), parts.SelectMany(ScenesOfPart).Order(StringComparer.Ordinal));
    }

    [Theory]
    [InlineData(false, "Quit")]
    [InlineData(true, "Back")]
    public void Only_the_topmost_button_under_the_pointer_lights(bool settingsOpen, string lit)
    {
        using var session = Cannonade.Session.GameSession.Start(Path.Combine(LevelRun.LevelsFolder, "menu.json"), new System.Numerics.Vector2(1280, 720), logToConsole: false);
        session.Scene.Find("settingsPanel")!.SetActive(settingsOpen);
        // Quit (640, 540) lies under the settings panel's Back (640, 550).
        session.Loop.RunFrame(new Cannonade.Engine.Input.PointerSample(new System.Numerics.Vector2(640, 545), false, false));

        var hovered = session.Scene.Objects.SelectMany(o => o.Components).OfType<Cannonade.Game.Ui.Button>().Where(b => b.IsHovered).Select(b => b.Label);
        Assert.Equal([lit], hovered);
    }

    private static IEnumerable<string> Scenes() => SolutionFiles.LevelScenes().Concat(["menu.json", "select.json", "ending.json"]);

    private static IEnumerable<string> ScenesOfPart(int part) => TheoryParts.Of(Scenes(), part, Parts);
}
