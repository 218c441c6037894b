namespace Cannonade.Feedback;

/// <summary>What an effect spawn shows in the window.</summary>
internal enum EffectKind
{
    /// <summary>Sparks where the ball hit something hard.</summary>
    Sparks,

    /// <summary>A larger burst where a target went down.</summary>
    Burst,

    /// <summary>A short shake of the view after a heavy hit.</summary>
    Shake,

    /// <summary>The cannon's flash as it fires.</summary>
    Launch,

    /// <summary>Chips in the block's colour where a wood or stone block broke.</summary>
    Debris,

    /// <summary>A cloud of fine shards where a glass block shattered (or a block broke past the piece cap).</summary>
    Dust,

    /// <summary>The points earned there, rising and fading: its strength is the points.</summary>
    Points,
}
