namespace Cannonade.Game;

using Cannonade.Engine.Components;
using Cannonade.Game.Cannon;

/// <summary>Which of the game's two music loops a scene plays: a scene with a cannon is a level, any other a menu.</summary>
public static class GameMusic
{
    /// <summary>Whether <paramref name="component"/> makes its scene a level, for the music: it is the cannon.</summary>
    public static bool MarksLevel(Component component) => component is CannonScript;
}
