namespace Cannonade.Game.Levels;

using System.Numerics;
using Cannonade.Engine.Components;

/// <summary>
/// What a level is (scene type "Level"), read by its rules graph through the <see cref="GetLevel"/>
/// unit: its number and name for the HUD and analytics, how many shots it gives, how long one shot
/// may last, and the bounds a ball leaves the level by. Plain data.
/// </summary>
public sealed class Level : Component
{
    /// <summary>The level's number, shown in the HUD and sent with its analytics.</summary>
    [SceneField("number", Minimum = 1, Maximum = 999)]
    public int Number { get; set; } = 1;

    /// <summary>The level's name, shown in the HUD.</summary>
    [SceneField("name", MaximumLength = 60)]
    public string Name { get; set; } = string.Empty;

    /// <summary>The shots the player has, before any revive.</summary>
    [SceneField("shots", Minimum = 1, Maximum = 20)]
    public int Shots { get; set; } = 3;

    /// <summary>Game seconds after the launch at which a shot ends whatever the ball does.</summary>
    [SceneField("shotSeconds", Minimum = 1, Maximum = 120)]
    public float ShotSeconds { get; set; } = 10f;

    /// <summary>The lower-left corner of the level's bounds in world units: a ball below or left of it has left.</summary>
    [SceneField("boundsMin", Minimum = -10_000, Maximum = 10_000)]
    public Vector2 BoundsMin { get; set; } = new(-30f, -10f);

    /// <summary>The upper-right corner of the bounds: a ball right of it has left (above it, it may still come down).</summary>
    [SceneField("boundsMax", Minimum = -10_000, Maximum = 10_000)]
    public Vector2 BoundsMax { get; set; } = new(30f, 60f);
}
