namespace Cannonade.Game.Ui;

using Cannonade.Engine.Components;
using Cannonade.Engine.Scenes;
using Cannonade.Game.Progress;

/// <summary>
/// A one-line card that introduces something new in a level (scene type "FirstShotCard"): its object
/// (a label button) stands from the level's start until a copy of <see cref="Ball"/> flies, then
/// turns off for good, so it is read before the first shot and out of the way after. A card with a
/// <see cref="Card"/> name shows once per player: once its shot has flown the saved progress keeps
/// the name, and later starts of that level (or another that introduces the same thing) leave it off.
/// Main thread only.
/// </summary>
public sealed class FirstShotCard(SavedDataStore progress) : Behaviour
{
    private TemplateCopies balls = new();
    private bool checkedSeen;

    /// <summary>The ball's template: once a copy flies, the card has done its work.</summary>
    [SceneField("ball")]
    public SceneObject? Ball { get; set; }

    /// <summary>What the card introduces ("rubber wall"), kept once read; empty shows it on every start.</summary>
    [SceneField("card")]
    public string Card { get; set; } = string.Empty;

    /// <inheritdoc />
    protected override void Update()
    {
        if (!checkedSeen)
        {
            checkedSeen = true;
            if (Card.Length > 0 && progress.HasSeenIntroCard(Card))
            {
                SceneObject.SetActive(false);
                return;
            }
        }

        if (Ball is null)
        {
            return;
        }

        var copies = balls.Of(Scene, Ball.Id);
        for (var i = 0; i < copies.Count; i++)
        {
            if (copies[i].IsActive && !copies[i].IsDestroyed)
            {
                if (Card.Length > 0)
                {
                    progress.NoteIntroCardSeen(Card);
                }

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
