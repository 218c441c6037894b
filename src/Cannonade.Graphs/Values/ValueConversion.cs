namespace Cannonade.Graphs.Values;

using Cannonade.Graphs.Flows;
using Cannonade.Graphs.Ports;

/// <summary>
/// How a value is read as a port's type: the same or an assignable type as it is; a number as any
/// numeric type (whole-number types only for whole values in range); null into reference and
/// nullable types. Nothing else converts: no parsing of text, no text from numbers.
/// </summary>
public static class ValueConversion
{
    /// <summary>Reads <paramref name="value"/> as <typeparamref name="T"/> for <paramref name="reader"/>, or throws a <see cref="ValueConversionException"/>.</summary>
    public static T Read<T>(object? value, ValueInput reader)
    {
        if (value is T typed)
        {
            return typed;
        }

        if (value is null)
        {
            return default(T) is null ? default! : throw new ValueConversionException(reader, null, typeof(T));
        }

        var target = Nullable.GetUnderlyingType(typeof(T)) ?? typeof(T);
        if (NumericConversion.IsNumeric(target) && NumericConversion.IsNumeric(value.GetType())
            && NumericConversion.ConvertBoxed(value, target) is { } converted)
        {
            return (T)converted;
        }

        throw new ValueConversionException(reader, value, typeof(T));
    }

    /// <summary>
    /// Reads a computed <typeparamref name="TFrom"/> as <typeparamref name="TTo"/> for
    /// <paramref name="reader"/>: numbers convert without boxing, anything else as in <see cref="Read{T}"/>.
    /// </summary>
    internal static TTo Convert<TFrom, TTo>(TFrom value, ValueInput reader)
    {
        if (NumericConversion.TryConvert<TFrom, TTo>(value, out var number, out var outOfRange))
        {
            return number;
        }

        if (outOfRange)
        {
            throw new ValueConversionException(reader, value, typeof(TTo));
        }

        return Read<TTo>(value, reader);
    }

    /// <summary>Reads the default of the unconnected <paramref name="port"/> as <typeparamref name="T"/>.</summary>
    internal static T ReadDefault<T>(ValueInput port) => port.DefaultValue is T value ? value : Read<T>(port.DefaultValue, port);

    /// <summary>
    /// True when values of <paramref name="from"/> may be read as <paramref name="to"/> at least
    /// sometimes: loading refuses connections between types that never could.
    /// </summary>
    public static bool CanConnect(Type from, Type to)
    {
        var source = Nullable.GetUnderlyingType(from) ?? from;
        var target = Nullable.GetUnderlyingType(to) ?? to;
        return target.IsAssignableFrom(source)
            || source.IsAssignableFrom(target)
            || (NumericConversion.IsNumeric(source) && NumericConversion.IsNumeric(target));
    }
}
