namespace Cannonade.Graphs.Flows;

using Cannonade.Graphs.Ports;

/// <summary>A value input was read that has no connection and no default value. Ends the flow that read it.</summary>
public sealed class MissingInputException : Exception
{
    /// <summary>Creates the error for <paramref name="port"/>.</summary>
    public MissingInputException(ValueInput port)
        : base($"input '{port.Key}' is not connected and has no default value") => Port = port;

    /// <summary>The input that was read.</summary>
    public ValueInput Port { get; }
}
