namespace Cannonade.Tests.Levels;

using System.Numerics;
using Cannonade.Engine.Input;
using Cannonade.Game.Ui;
using Cannonade.Session;

/// <summary>A level's intro card stands while the player aims and goes for good once the first ball flies.</summary>
public sealed class FirstShotCardTests
{
    [Theory]
    [InlineData("level04.json")]
    [InlineData("level06.json")]
    [InlineData("level10.json")]
    public void The_card_stands_through_the_aim_and_goes_with_the_first_shot(string level)
    {
        using var session = GameSession.Start(Path.Combine(AppContext.BaseDirectory, "content", "scenes", "levels", level), new Vector2(1280, 720), logToConsole: false);
        var card = session.Scene.Behaviours.OfType<FirstShotCard>().Single().SceneObject;
        var frame = 0;
        void Run(int frames, int press = -1, int release = -1)
        {
            for (var end = frame + frames; frame < end; frame++)
            {
                session.Loop.RunFrame(new PointerSample(new Vector2(60, 500), frame == press, frame == release));
            }
        }

        // Pressed and held: the ball is made, but it does not fly yet.
        Run(30, press: 10);
        Assert.True(card.IsActive, "the card went while the player was still aiming");

        Run(10, release: 30);
        Assert.False(card.IsActive, "the card stayed after the first shot");

        // The next cannon's aim and shot leave it off.
        Run(400, press: 360, release: 380);
        Assert.False(card.IsActive);
    }
}
