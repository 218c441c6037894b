namespace Cannonade.Game;

using Cannonade.Engine.Loading;
using Cannonade.Game.Cannon;

/// <summary>Registers the game's own behaviours under the names scene files use.</summary>
public static class GameComponents
{
    /// <summary>Adds the game's behaviours to <paramref name="registry"/>.</summary>
    public static ComponentRegistry Register(ComponentRegistry registry)
    {
        registry.Register(nameof(CannonScript), () => new CannonScript());
        registry.Register(nameof(transporer), () => new transporer());
        return registry;
    }
}
