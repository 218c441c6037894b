namespace Cannonade.Solving;

/// <summary>What one <see cref="ShotPlay"/> run did: whether it won, with how many shots, the targets down, the points its breaks earned, and the script that replays it.</summary>
internal sealed record ShotOutcome(bool Won, int ShotsFired, int TargetsDown, int Targets, IReadOnlyList<string> Script, long Frames, int BreakPoints = 0);
