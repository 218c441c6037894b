namespace Cannonade.Game.Progress;

using Cannonade.Graphs.Flows;
using Cannonade.Graphs.Ports;

/// <summary>Reads a graph's level number input: a whole number from 1 to the highest level kept.</summary>
internal static class LevelNumber
{
    public static int Read(Flow flow, ValueInput port)
    {
        var value = flow.GetValue<double>(port);
        return value >= 1 && value <= SavedData.MaximumLevel && Math.Floor(value) == value
            ? (int)value
            : throw new InvalidOperationException($"input '{port.Key}' must be a level number, a whole number from 1 to {SavedData.MaximumLevel}; found {value}");
    }
}
