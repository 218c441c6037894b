namespace Cannonade.Graphs.Ports;

/// <summary>A declared road through a unit: a flow entering <see cref="Input"/> may leave through <see cref="Output"/>.</summary>
/// <param name="Input">The control input entered.</param>
/// <param name="Output">A control output the entry may continue through.</param>
public readonly record struct Succession(ControlInput Input, ControlOutput Output);
