namespace Cannonade.Window;

using Cannonade.Game;

/// <summary>
/// Decides, once per window frame, whether the game should be asked to pause: Esc was pressed, or
/// the window has just lost focus (only on the change, so a window left in the background does not
/// ask every frame, and the player's Resume holds). The pause itself is the scene's own: the host
/// raises the game's <see cref="GameEvents.Pause"/> on its <see cref="GameEvents.RulesObjectId"/>
/// object, as the HUD's pause button does; a scene without that listener (the menus) ignores it.
/// </summary>
internal sealed class PauseTrigger
{
    private bool wasFocused = true;

    /// <summary>True when the last <see cref="ShouldPause"/> saw the window lose focus.</summary>
    public bool FocusJustLost { get; private set; }

    /// <summary>Whether to ask for the pause this frame, given the frame's Esc press and window focus.</summary>
    public bool ShouldPause(bool escapePressed, bool focused)
    {
        FocusJustLost = wasFocused && !focused;
        wasFocused = focused;
        return escapePressed || FocusJustLost;
    }
}
