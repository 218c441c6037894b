/*
 * Asks the scene which button Esc would click, rather than sending the key itself. Each row names
 * a scene, the panel put up over it, if any, and the event name of the button expected; a null
 * expectation means that Esc has nothing to click there.
 */
namespace Cannonade.Tests.Ui;

using System.Numerics;
using Cannonade.Engine.Input;
using Cannonade.Game.Ui;
using Cannonade.Session;
using Cannonade.Tests.Levels;

/// <summary>Esc is the way back on every screen: the button it clicks, with each panel up.</summary>
public sealed class BackKeyTests
{
    [Theory]
    [InlineData("level01.json", null, "Pause")]
    [InlineData("level01.json", "pausePanel", "Resume")]
    [InlineData("level01.json", "completePanel", "Menu")]
    [InlineData("level01.json", "failedPanel", "Menu")]
    [InlineData("level01.json", "revivePanel", "Revive No")]
    [InlineData("menu.json", null, null)]
    [InlineData("menu.json", "settingsPanel", "Close Settings")]
    [InlineData("menu.json", "resetPanel", "Cancel Reset")]
    [InlineData("menu.json", "consentPanel", null)]
    [InlineData("select.json", null, "Menu")]
    [InlineData("ending.json", null, "Menu")]
    public void Esc_clicks_the_topmost_back_button_and_never_one_under_a_dialog(string scene, string? panel, string? clicked)
    {
        using var session = GameSession.Start(Path.Combine(LevelRun.LevelsFolder, scene), new Vector2(1280, 720), logToConsole: false);
        // One frame runs before the panel goes up, with the pointer near a corner; the lookup then
        // reads the scene straight after SetActive, with no frame between.
        session.Loop.RunFrame(new PointerSample(new Vector2(10, 700), false, false));
        if (panel is not null)
        {
            session.Scene.Find(panel)!.SetActive(true);
        }

        Assert.Equal(clicked, BackButton.Find(session.Scene)?.EventName);
    }
}
