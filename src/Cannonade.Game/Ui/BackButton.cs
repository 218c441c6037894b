namespace Cannonade.Game.Ui;

using Cannonade.Engine.Scenes;

/// <summary>
/// What Esc does on a screen: it clicks the topmost active button marked <see cref="Button.IsBack"/>,
/// looked for in the order presses go (newest first, so a dialog's before the screen under it). A
/// dialog's backdrop (a button without an event covering the whole screen) ends the search, so Esc
/// never reaches under a dialog that has no way back.
/// </summary>
public static class BackButton
{
    /// <summary>The button Esc clicks on <paramref name="scene"/>, or null when there is none.</summary>
    public static Button? Find(Scene scene)
    {
        var objects = scene.Objects;
        var screen = scene.MainCamera.ScreenSize;
        for (var i = objects.Count - 1; i >= 0; i--)
        {
            var sceneObject = objects[i];
            if (!sceneObject.IsActive || sceneObject.IsDestroyed)
            {
                continue;
            }

            var components = sceneObject.Components;
            for (var j = components.Count - 1; j >= 0; j--)
            {
                if (components[j] is not Button button)
                {
                    continue;
                }

                if (button.IsBack)
                {
                    return button;
                }

                var area = button.ScreenArea(scene.MainCamera);
                if (button.EventName.Length == 0 && area.Left <= 0 && area.Top <= 0 && area.Left + area.Width >= screen.X && area.Top + area.Height >= screen.Y)
                {
                    return null;
                }
            }
        }

        return null;
    }
}
