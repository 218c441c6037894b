namespace Cannonade.Studio.Proving;

/// <summary>Something that keeps a level from being won, found before any play: the object it is about, what is wrong, and the fix.</summary>
internal sealed record LevelFlag(string ObjectId, string Problem, string Fix)
{
    /// <summary>The line the editor and the warnings console show, naming the object as load errors do.</summary>
    public string Message => $"objects['{ObjectId}']: {Problem}; {Fix}";
}
