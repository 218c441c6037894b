namespace Cannonade.Session;

using Cannonade.Engine.Input;

/// <summary>One frame's input from the host.</summary>
/// <param name="Pointer">The pointer for the game, once the host has kept from it what an ad took.</param>
/// <param name="ElapsedSeconds">Real seconds the frame covers, or null for exactly one fixed step (scripted and headless runs).</param>
/// <param name="HostHidden">The game cannot be seen (the window is minimised): the simulation stands still.</param>
internal readonly record struct FrameInput(PointerSample Pointer, float? ElapsedSeconds, bool HostHidden);
