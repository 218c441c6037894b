namespace Cannonade.Graphs.Flows;

using Cannonade.Graphs.Ports;
using Cannonade.Graphs.Values;

/// <summary>A value could not be read as the type asked for. Ends the flow that read it.</summary>
public sealed class ValueConversionException : Exception
{
    /// <summary>Creates the error for reading <paramref name="value"/> from <paramref name="port"/> as <paramref name="targetType"/>.</summary>
    public ValueConversionException(ValueInput port, object? value, Type targetType)
        : base($"input '{port.Key}' cannot read {Describe(value)} as {TypeNames.Of(targetType)}")
    {
        Port = port;
        SourceType = value?.GetType();
        TargetType = targetType;
    }

    /// <summary>The input that was read.</summary>
    public ValueInput Port { get; }

    /// <summary>The type of the value found, or null for a null value.</summary>
    public Type? SourceType { get; }

    /// <summary>The type asked for.</summary>
    public Type TargetType { get; }

    private static string Describe(object? value) =>
        value is null ? "null" : $"a {TypeNames.Of(value.GetType())} value";
}
