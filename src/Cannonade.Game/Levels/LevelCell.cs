namespace Cannonade.Game.Levels;

using Cannonade.Engine.Components;

/// <summary>
/// Marks the level select's open-level button (scene type "LevelCell"): the <see cref="LevelSelect"/>
/// sets the level each copy stands for, and the select's graph reads it back through
/// <see cref="GetLevelCell"/> when the button is clicked. Plain data.
/// </summary>
public sealed class LevelCell : Component
{
    /// <summary>The level number the copy opens; 0 on the template.</summary>
    [NotSceneField]
    public int Level { get; set; }
}
