namespace Cannonade.Game.Progress;

/// <summary>What the player has achieved in one level.</summary>
/// <param name="BestStars">The most stars earned in one attempt, 0 to <see cref="SavedData.MaximumStars"/>.</param>
/// <param name="Passed">Whether the level was ever completed; passing it unlocks the next one.</param>
/// <param name="BestScore">The highest score of a won attempt, 0 to <see cref="SavedData.MaximumScore"/>.</param>
public readonly record struct LevelProgress(int BestStars, bool Passed, int BestScore = 0);
