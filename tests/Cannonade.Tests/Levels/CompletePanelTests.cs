namespace Cannonade.Tests.Levels;

using System.Text.Json;
using Cannonade.Engine.Rendering;
using Cannonade.Game.Ui;
using Cannonade.Session;

/// <summary>
/// The complete panel on each level: its captions under the stars say what earns each star on the
/// level being played ("won" for the first, the level's own two- and three-star scores for the
/// others), and its score line sits between the stars and the buttons however the level frames it.
/// </summary>
public sealed class CompletePanelTests
{
    // Frames after the last release for the ball to fly, the tower to fall and the panel to come.
    private const int FramesAfterLastShot = 700;

    [Theory]
    [InlineData("level08.json", "25,000", "35,000")]
    [InlineData("quarry07.json", "16,200", "26,200")]
    public void The_complete_panel_captions_show_the_won_level_s_star_scores(string level, string twoStars, string threeStars)
    {
        var lines = File.ReadAllLines(Path.Combine(SolutionFiles.Folder, Path.ChangeExtension(level, null) + "-3star.jsonl"));
        var lastFrame = lines.Max(line => JsonDocument.Parse(line).RootElement.GetProperty("frame").GetInt32());
        var frames = lastFrame + FramesAfterLastShot;
        var captions = (Won: string.Empty, Two: string.Empty, Three: string.Empty);

        var trace = LevelRun.Run(level, frames, lines, beforeFrame: (session, frame) =>
        {
            if (frame == frames - 1)
            {
                var panel = session.Scene.Find("completePanel")!;
                captions = (
                    panel.Components.OfType<Button>().Single(button => button.Center == new System.Numerics.Vector2(540, 250)).Label,
                    session.Scene.Find("starCaption2")!.GetComponent<Button>()!.Label,
                    session.Scene.Find("starCaption3")!.GetComponent<Button>()!.Label);
            }
        });

        Assert.Equal(3, trace.Single("level_complete").Parameters.GetProperty("stars").GetInt32());
        Assert.True(trace.ActiveAtEnd("starCaption2") && trace.ActiveAtEnd("starCaption3"));
        Assert.Equal(("won", twoStars, threeStars), captions);
    }

    public static TheoryData<string> Levels() => [.. SolutionFiles.LevelScenes()];

    // The panel scene places the score line 0.8 below the centre of a 6-high panel; a level that frames
    // the panel larger must move the line with it, or the line lands on the buttons.
    [Theory]
    [MemberData(nameof(Levels))]
    public void The_score_line_keeps_its_place_on_the_panel_as_the_level_scales_it(string level)
    {
        using var session = GameSession.Start(Path.Combine(LevelRun.LevelsFolder, level), new System.Numerics.Vector2(1280, 720), logToConsole: false, feedback: false);
        var panel = session.Scene.Find("completePanel")!;
        var height = panel.GetComponent<Renderer>()!.Size.Y;

        Assert.Equal(panel.Position.Y - (0.8 * height / 6), session.Scene.Find("completeScore")!.Position.Y, 0.01);
    }
}
