namespace Cannonade.Window;

/// <summary>
/// What the window knows about the primary button at the start of one frame.
/// </summary>
/// <param name="Down">The button (or a touch) is held now.</param>
/// <param name="Pressed">Raylib's flag: the button was up at the last frame and is down now.</param>
/// <param name="Released">Raylib's flag: the button was down at the last frame and is up now.</param>
/// <param name="ClicksBetweenFrames">
/// Whole clicks, a press and its release, that the operating system reported since the last frame;
/// Raylib's flags show none of those that began and ended between two frames.
/// </param>
internal readonly record struct ButtonFlags(bool Down, bool Pressed, bool Released, int ClicksBetweenFrames = 0);
