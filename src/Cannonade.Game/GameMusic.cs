namespace Cannonade.Game;

using Cannonade.Game.Cannon;

/// <summary>Which of the game's two music loops a scene plays: a scene with a cannon is a level, any other a menu.</summary>
public static class GameMusic
{
    /// <summary>
    /// Whether a scene whose cannons are <paramref name="cannons"/> (destroyed or turned-off ones may
    /// be among them, as a kept list holds them) is a level, for the music: one of them is live and on.
    /// </summary>
    public static bool MarksLevel(IReadOnlyList<CannonScript> cannons)
    {
        ArgumentNullException.ThrowIfNull(cannons);
        for (var i = 0; i < cannons.Count; i++)
        {
            var owner = cannons[i].SceneObject;
            if (owner.IsActive && !owner.IsDestroyed)
            {
                return true;
            }
        }

        return false;
    }
}
