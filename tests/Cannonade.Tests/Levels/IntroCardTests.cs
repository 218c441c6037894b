/*
 * Plays levels through LevelRun.Run and reads from the returned trace whether introCard is active
 * at chosen frames. Runs given the same data directory act as one player's successive starts, so
 * what the first run saves decides what the second shows. The drag hint test opens a session
 * directly instead, because it reads the text of a label.
 */
namespace Cannonade.Tests.Levels;

using static Cannonade.Tests.Levels.LevelRun;

/// <summary>
/// A level's intro card, the first time its new element appears, shows until the first shot flies;
/// the saved progress keeps it read, so the player's later starts of the level go without it.
/// </summary>
public sealed class IntroCardTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so each level row begins with an empty
    /// folder and no card already read.
    /// </summary>
    private readonly string data = Directory.CreateTempSubdirectory("cannonade-cards-").FullName;

    [Theory]
    [InlineData("level04.json")]
    [InlineData("level06.json")]
    [InlineData("level09.json")]
    [InlineData("level10.json")]
    [InlineData("seesaw.json")]
    [InlineData("drawbridge.json")]
    public void The_card_shows_until_the_first_shot_and_not_on_the_players_next_start(string level)
    {
        var first = Run(level, 40, Miss(10), dataDirectory: data);
        var again = Run(level, 5, [], dataDirectory: data);

        // Frame 9 is just before the frame passed to Miss, so the card must still stand there.
        Assert.True(first.ActiveAt("introCard", 9));
        Assert.False(first.ActiveAtEnd("introCard"));
        Assert.False(again.ActiveAt("introCard", 1));
    }

    [Fact]
    public void A_start_left_before_the_first_shot_shows_the_card_again_next_time()
    {
        // The empty script fires nothing, so merely starting the level must not count its card as
        // read.
        Run("level06.json", 20, [], dataDirectory: data);

        Assert.True(Run("level06.json", 5, [], dataDirectory: data).ActiveAt("introCard", 1));
    }

    [Theory]
    [InlineData("level01.json", true)]
    [InlineData("level02.json", false)]
    [InlineData("quarry01.json", false)]
    [InlineData("quarry05.json", false)]
    public void The_drag_hint_shows_on_the_first_level_only_leaving_later_intro_cards_a_clear_line(string level, bool hint)
    {
        using var session = Cannonade.Session.GameSession.Start(Path.Combine(LevelsFolder, level), new System.Numerics.Vector2(1280, 720), logToConsole: false, feedback: false);
        session.Loop.RunFrames(5);

        var text = session.Scene.Find("rules")!.GetComponent<Cannonade.Engine.Rendering.TextLabel>()!.Text;
        Assert.Equal(hint, text.StartsWith("Drag away from the cannon", StringComparison.Ordinal));
    }

    public void Dispose() => Directory.Delete(data, recursive: true);
}
