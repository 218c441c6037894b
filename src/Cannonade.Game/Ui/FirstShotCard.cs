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
    private TemplateCopies balls = new();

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

        var copies = balls.Of(Scene, Ball.Id);
        for (var i = 0; i < copies.Count; i++)
        {
            if (copies[i].IsActive && !copies[i].IsDestroyed)
            {
                SceneObject.SetActive(false);
                return;
            }
        }
    }

    /// <inheritdoc />
    protected override Component CopyForInstance()
    {
        var copy = (FirstShotCard)base.CopyForInstance();
        copy.balls = new();
        return copy;
    }
}
