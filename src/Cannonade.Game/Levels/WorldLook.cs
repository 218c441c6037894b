namespace Cannonade.Game.Levels;

using Cannonade.Engine.Components;
using Cannonade.Engine.Loading;

/// <summary>
/// A world's own look and sound (scene type "WorldLook"): the backdrop behind its levels and the
/// music they play. A world keeps one in a prefab its levels place, so the whole world changes in
/// one file; a scene without one looks and sounds like the first world. Presentation only: the
/// window and the sound read it, nothing in the simulation does.
/// </summary>
public sealed class WorldLook : Component
{
    /// <inheritdoc />
    public override bool HoldsSceneSettings => true;

    /// <summary>The distant scenery behind the play field.</summary>
    [SceneField("backdrop")]
    public Backdrop Backdrop { get; set; } = Backdrop.Hills;

    /// <summary>The music loop the level plays (a menu plays the menu's).</summary>
    [SceneField("music")]
    public WorldMusic Music { get; set; } = WorldMusic.Meadow;
}
