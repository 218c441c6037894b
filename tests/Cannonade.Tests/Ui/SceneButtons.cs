namespace Cannonade.Tests.Ui;

using System.Numerics;
using Cannonade.Engine.Scenes;
using Cannonade.Game.Ui;
using Cannonade.Session;
using Cannonade.Tests.Levels;

/// <summary>
/// The buttons of each shipped screen as loaded, read once per scene file and kept for the tests of a
/// class: a row needs only where the buttons lie, not a session of its own to find them.
/// </summary>
public sealed class SceneButtons
{
    private static readonly Vector2 ScreenSize = new(1280, 720);

    private readonly Dictionary<string, IReadOnlyList<(string Owner, string Event, int X, int Y)>> byScene = [];
    private readonly Lock gate = new();

    /// <summary>Every button of <paramref name="scene"/> (a file in the levels folder), with its owner's id, its event and its centre on a 1280x720 screen.</summary>
    public IReadOnlyList<(string Owner, string Event, int X, int Y)> Of(string scene)
    {
        lock (gate)
        {
            if (!byScene.TryGetValue(scene, out var buttons))
            {
                using var session = GameSession.Start(Path.Combine(LevelRun.LevelsFolder, scene), ScreenSize, logToConsole: false, feedback: false);
                buttons = [.. Centres(session.Scene, _ => true)];
                byScene[scene] = buttons;
            }

            return buttons;
        }
    }

    /// <summary>The buttons of the objects <paramref name="which"/> picks, each with its owner's id, its event and its centre on the screen.</summary>
    public static IEnumerable<(string Owner, string Event, int X, int Y)> Centres(Scene scene, Func<SceneObject, bool> which) =>
        scene.Objects.Where(which).SelectMany(o => o.Components.OfType<Button>().Select(button =>
        {
            var area = button.ScreenArea(scene.MainCamera);
            return (o.Id, button.EventName, (int)(area.Left + (area.Width * 0.5f)), (int)(area.Top + (area.Height * 0.5f)));
        })).ToList();
}
