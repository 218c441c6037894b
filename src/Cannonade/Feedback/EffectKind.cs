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
}
