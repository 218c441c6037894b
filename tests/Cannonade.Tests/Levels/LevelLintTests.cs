namespace Cannonade.Tests.Levels;

using System.Numerics;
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
}
