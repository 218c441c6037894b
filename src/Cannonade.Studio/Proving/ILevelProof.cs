namespace Cannonade.Studio.Proving;

/// <summary>Proves a level by playing it: the host's solver and sweep on the shared runner, or a scripted stand-in in tests.</summary>
internal interface ILevelProof
{
    /// <summary>Plays the level scene file at <paramref name="scenePath"/>, counting plays on <paramref name="progress"/>.</summary>
    /// <exception cref="OperationCanceledException"><paramref name="cancel"/> was cancelled first.</exception>
    ProofOutcome Prove(string scenePath, PlayProgress progress, CancellationToken cancel);
}
