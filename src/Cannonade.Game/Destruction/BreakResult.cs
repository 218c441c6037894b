namespace Cannonade.Game.Destruction;

/// <summary>What a block turns into when its health runs out.</summary>
public enum BreakResult
{
    /// <summary>It never breaks.</summary>
    Nothing,

    /// <summary>Two to four smaller blocks that fall for a few seconds and fade.</summary>
    Pieces,

    /// <summary>A puff of dust and shards drawn by the host; no bodies.</summary>
    Dust,
}
