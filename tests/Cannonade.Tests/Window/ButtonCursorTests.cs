namespace Cannonade.Tests.Window;

using System.Numerics;
using Cannonade.Session;
using Cannonade.Window;

/// <summary>The hand pointer's question, on the shipped title menu: is the pointer on an active button?</summary>
public sealed class ButtonCursorTests
{
    private static readonly string Menu = Path.Combine(AppContext.BaseDirectory, "content", "scenes", "levels", "menu.json");

    [Theory]
    [InlineData(640, 300, true)]   // Play
    [InlineData(520, 460, true)]   // Settings, near its left edge
    [InlineData(640, 200, false)]  // between the title and Play
    [InlineData(100, 100, false)]  // the empty corner
    [InlineData(640, 620, false)]  // below Quit, where no hidden panel's button may count
    public void The_pointer_is_over_a_button_only_on_an_active_one(float x, float y, bool expected)
    {
        using var session = GameSession.Start(Menu, new Vector2(1280, 720), logToConsole: false);

        Assert.Equal(expected, new ButtonCursor().IsOverButton(session.Scene, new Vector3(x, y, 0f)));
    }

    [Fact]
    public void A_button_turned_off_takes_no_hand_and_one_turned_back_on_does()
    {
        using var session = GameSession.Start(Menu, new Vector2(1280, 720), logToConsole: false);
        var cursor = new ButtonCursor();
        var play = new Vector3(640, 300, 0f);
        Assert.True(cursor.IsOverButton(session.Scene, play));
        var owner = session.Scene.Objects.First(o => o.GetComponent<Cannonade.Game.Ui.Button>() is { } button && button.ScreenArea(session.Scene.MainCamera).Contains(play));

        owner.SetActive(false);
        Assert.False(cursor.IsOverButton(session.Scene, play));

        owner.SetActive(true);
        Assert.True(cursor.IsOverButton(session.Scene, play));
    }
}
