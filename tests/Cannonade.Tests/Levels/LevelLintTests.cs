namespace Cannonade.Tests.Levels;

using System.Numerics;
using Cannonade.Engine.Physics;
using Cannonade.Engine.Scenes;
using Cannonade.Game.Levels;
using Cannonade.Session;

/// <summary>
/// What every shipped level must be before anyone shoots: its targets stand on something. A target
/// that starts in the air falls, counts as down, and the level wins itself.
/// </summary>
public sealed class LevelLintTests
{
    public static TheoryData<string> Levels() => [.. SolutionFiles.LevelScenes()];

    [Theory]
    [MemberData(nameof(Levels))]
    public void Every_target_stands_when_nobody_shoots(string scene)
    {
        using var session = GameSession.Start(Path.Combine(LevelRun.LevelsFolder, scene), new Vector2(1280, 720), logToConsole: false, feedback: false);
        // Three seconds: longer than anything loose takes to settle or fall.
        session.Loop.RunFrames(180);

        var targets = session.Scene.Objects.Select(o => (o.Id, Target: o.GetComponent<Target>())).Where(t => t.Target is not null).ToList();
        Assert.NotEmpty(targets);
        Assert.All(targets, t => Assert.False(t.Target!.IsDown, $"{scene}: target '{t.Id}' goes down with no shot fired; put it on something"));
    }

    [Fact]
    public void Three_Ledges_holds_one_target_on_each_of_three_ledges()
    {
        var level = SolutionFiles.Catalogue().Levels.Single(l => l.Name == "Three Ledges");
        using var session = GameSession.Start(Path.Combine(LevelRun.LevelsFolder, level.File), new Vector2(1280, 720), logToConsole: false, feedback: false);
        session.Loop.RunFrames(60);

        var objects = session.Scene.Objects;
        var ledges = objects.Where(o => o.GetComponent<Target>() is not null).Select(target => SupportOf(target, objects)).ToList();
        Assert.Equal(3, ledges.Count);
        Assert.All(ledges, ledge => Assert.True(ledge is not null && ledge.Id != "ground", $"{level.File}: a target stands on {ledge?.Id ?? "nothing"}, not on a ledge"));
        Assert.Equal(3, ledges.Distinct().Count());
    }

    // The solid whose top meets the target's bottom, under the target's middle.
    private static SceneObject? SupportOf(SceneObject target, IReadOnlyList<SceneObject> objects)
    {
        var bottom = target.Position.Y - (target.GetComponent<BoxCollider>()!.Size.Y / 2);
        return objects.FirstOrDefault(o => !ReferenceEquals(o, target) && o.GetComponent<BoxCollider>() is { IsTrigger: false } box
            && MathF.Abs(o.Position.Y + (box.Size.Y / 2) - bottom) < 0.1f
            && MathF.Abs(o.Position.X - target.Position.X) < box.Size.X / 2);
    }
}
