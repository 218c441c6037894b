namespace Cannonade.Graphs.Flows;

using Cannonade.Graphs.Ports;

/// <summary>A value input gave a value its unit cannot use (e.g. a wait of NaN seconds). Ends the flow that read it.</summary>
public sealed class InvalidInputException : Exception
{
    /// <summary>Creates the error for <paramref name="port"/>; <paramref name="message"/> says what was read and what was expected.</summary>
    public InvalidInputException(ValueInput port, string message)
        : base(message) => Port = port;

    /// <summary>The input that was read.</summary>
    public ValueInput Port { get; }
}
