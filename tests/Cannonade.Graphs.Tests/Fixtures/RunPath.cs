namespace Cannonade.Graphs.Tests.Fixtures;

/// <summary>How a graph runs: its compiled delegates where it has them, or every unit interpreted.</summary>
public enum RunPath
{
    Compiled,
    Interpreted,
}
