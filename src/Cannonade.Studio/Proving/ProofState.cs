namespace Cannonade.Studio.Proving;

/// <summary>Where the editor's proof stands.</summary>
internal enum ProofState
{
    /// <summary>Not run since the editor opened.</summary>
    None,

    /// <summary>Plays are running in the background.</summary>
    Running,

    /// <summary>Done, on the level as it is now.</summary>
    Proved,

    /// <summary>Done, but the level has been edited since: the result is out of date.</summary>
    Stale,

    /// <summary>The level did not load, or a play failed; see the message.</summary>
    Failed,
}
