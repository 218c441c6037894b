namespace Cannonade.Game.Tests.Ads;

/// <summary>One run of a listener: the name it listens for, the argument it got, the thread it ran on.</summary>
public sealed record ReceivedEvent(string Listener, object? Argument, int ThreadId);
