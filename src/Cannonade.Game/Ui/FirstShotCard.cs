namespace Cannonade.Game.Ui;

using Cannonade.Engine.Components;
using Cannonade.Engine.Scenes;

/// <summary>
/// A one-line card that introduces something new in a level (scene type "FirstShotCard"): its object
/// (a label button) stands from the level's start until a copy of <see cref="Ball"/> flies, then
/// turns off for good, so it is read before the first shot and out of the way after. Main thread only.
/// </summary>
public sealed class FirstShotCard : Behaviour
{
    /// <summary>The ball's template: once a copy flies, the card has done its work.</summary>
    [SceneField("ball")]
    public SceneObject? Ball { get; set; }

    /// <inheritdoc />
    protected override void Update()
    {
        if (Ball is null)
        {
            return;
        }

        var objects = Scene.Objects;
        for (var i = 0; i < objects.Count; i++)
        {
            if (objects[i].TemplateId == Ball.Id && objects[i].IsActive && !objects[i].IsDestroyed)
            {
                SceneObject.SetActive(false);
                return;
            }
        }
    }
}
