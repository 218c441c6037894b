namespace Cannonade.Game;

/// <summary>
/// The names the game's scenes and the host agree on: the events the host raises into a scene or
/// listens for, and the object that hears them. The scenes' graphs spell the same names; the host
/// reads them from here and never spells them itself.
/// </summary>
public static class GameEvents
{
    /// <summary>The custom event that opens the pause overlay: the HUD's pause button raises it, and the host does on Esc or when the window loses focus.</summary>
    public const string Pause = "Pause";

    /// <summary>The object whose graph holds a level's rules and listens for <see cref="Pause"/>; a scene without it (the menus) ignores the pause.</summary>
    public const string RulesObjectId = "rules";

    /// <summary>The analytics event a level's rules send when it is won.</summary>
    public const string LevelComplete = "level_complete";

    /// <summary>The custom event a level's rules raise when it is lost.</summary>
    public const string LevelFailed = "Level Failed";
}
