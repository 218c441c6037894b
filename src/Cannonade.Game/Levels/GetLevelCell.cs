namespace Cannonade.Game.Levels;

using Cannonade.Engine.Scenes;
using Cannonade.Graphs.Ports;
using Cannonade.Graphs.Units;

/// <summary>
/// Reads the level a level-select button stands for, on each read: the input "cell" (SceneObject,
/// the clicked button a custom event with one argument passes on) must carry a <see cref="LevelCell"/>;
/// "level" (double) is its number. Any other object fails the flow.
/// </summary>
[UnitCatalogue("Game", "Level", "Get Level Cell")]
public sealed class GetLevelCell : Unit
{
    /// <summary>The clicked button.</summary>
    public ValueInput? cell { get; private set; }

    /// <summary>The level it opens.</summary>
    public ValueOutput<double>? level { get; private set; }

    /// <inheritdoc />
    protected override void Definition()
    {
        var port = ValueInput<SceneObject?>("cell", null);
        cell = port;
        level = ValueOutput("level", flow =>
        {
            var chosen = flow.GetValue<SceneObject?>(port) ?? throw new InvalidOperationException("input 'cell' is empty: connect the clicked button, the argument of the button's event");
            return chosen.GetComponent<LevelCell>() is { Level: > 0 } levelCell
                ? (double)levelCell.Level
                : throw new InvalidOperationException($"object '{chosen.Id}' is not a level-select button: it has no LevelCell the level select numbered");
        });
    }
}
