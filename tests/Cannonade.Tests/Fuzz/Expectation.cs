namespace Cannonade.Tests.Fuzz;

/// <summary>What a kept case must do.</summary>
public enum Expectation
{
    /// <summary>Refused with one short line naming the file.</summary>
    Refused,

    /// <summary>Loads and runs the headless frames.</summary>
    Runs,

    /// <summary>Either of the two: no crash and no hang is what matters.</summary>
    Safe,
}
