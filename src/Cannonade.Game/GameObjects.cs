namespace Cannonade.Game;

/// <summary>
/// The ids of the level scenes' objects that tools outside the scenes look at (the solver, tests):
/// the end panels that show how a shot ended, and the template each shot's cannon is made from.
/// The level files spell the same ids; the host reads them from here.
/// </summary>
public static class GameObjects
{
    /// <summary>The panel a won level shows.</summary>
    public const string CompletePanel = "completePanel";

    /// <summary>The panel a lost level shows.</summary>
    public const string FailedPanel = "failedPanel";

    /// <summary>The panel that offers a revive after the last shot missed.</summary>
    public const string RevivePanel = "revivePanel";

    /// <summary>The template the rules make each shot's cannon from.</summary>
    public const string CannonTemplate = "cannon";
}
