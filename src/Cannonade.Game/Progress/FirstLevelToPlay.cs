namespace Cannonade.Game.Progress;

using Cannonade.Graphs.Ports;
using Cannonade.Graphs.Units;

/// <summary>The first level not yet passed, on the double output "level" on each read: where the menu's Play goes.</summary>
[UnitCatalogue("Game", "Progress", "First Level To Play")]
public sealed class FirstLevelToPlay(SavedDataStore store) : Unit
{
    /// <summary>The level number, from 1.</summary>
    public ValueOutput<double>? level { get; private set; }

    /// <inheritdoc />
    protected override void Definition() => level = ValueOutput("level", _ =>
    {
        var number = 1;
        while (number < SavedData.MaximumLevel && store.IsPassed(number))
        {
            number++;
        }

        return (double)number;
    });
}
