namespace Cannonade.Feedback;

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
    public const string NoMusic = "none";
}
