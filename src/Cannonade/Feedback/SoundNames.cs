namespace Cannonade.Feedback;

using Cannonade.Game.Levels;

/// <summary>The names of the sound effects and music loops, as the trace writes them and the window plays them.</summary>
internal static class SoundNames
{
    public const string Launch = "launch";
    public const string Hit = "hit";
    public const string TargetDown = "targetDown";
    public const string LevelComplete = "levelComplete";
    public const string LevelFailed = "levelFailed";
    public const string Click = "click";
    public const string BreakWood = "breakWood";
    public const string BreakGlass = "breakGlass";
    public const string BreakStone = "breakStone";

    public const string MenuMusic = "menu";
    public const string LevelMusic = "level";
    public const string QuarryMusic = "quarry";
    public const string NoMusic = "none";

    /// <summary>The name of the loop <paramref name="music"/> (one string each, so a change of loop is a change of reference).</summary>
    public static string Of(WorldMusic music) => music == WorldMusic.Quarry ? QuarryMusic : LevelMusic;
}
