namespace Cannonade.Tests.Window;

/// <summary>
/// Tests that move the pointer or find the game's window by name, one at a time on an X server of
/// their own (<see cref="OwnDisplay"/>), so they run beside the other tests instead of alone after them.
/// </summary>
[CollectionDefinition(nameof(PointerOnOwnDisplay))]
public sealed class PointerOnOwnDisplay : ICollectionFixture<OwnDisplay>;
