namespace Cannonade.Game.Ui;

/// <summary>What a <see cref="Button"/>'s centre and size are measured in.</summary>
public enum ButtonSpace
{
    /// <summary>Virtual screen pixels, origin top-left, y down: HUD and panels that stay put whatever the camera does.</summary>
    Screen,

    /// <summary>World units, the centre an offset from the object's position: buttons that sit on something in the level.</summary>
    World,
}
