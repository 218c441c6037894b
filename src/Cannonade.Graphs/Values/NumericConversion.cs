namespace Cannonade.Graphs.Values;

/// <summary>
/// Conversions between the numeric types graphs carry (double, float, int, long), written so the
/// JIT specialises them per type pair and no value is boxed.
/// </summary>
internal static class NumericConversion
{
    // The first whole numbers past each type's range. long.MaxValue rounds up to 2^63 as a double,
    // so an inclusive check against it would let 2^63 through and wrap to long.MinValue.
    private const double IntEnd = 2147483648d;
    private const double LongEnd = 9223372036854775808d;

    /// <summary>
    /// Converts when both types are numeric. Whole-number targets take only whole values in range;
    /// otherwise <paramref name="outOfRange"/> is set and false returned.
    /// </summary>
    public static bool TryConvert<TFrom, TTo>(TFrom value, out TTo result, out bool outOfRange)
    {
        outOfRange = false;
        result = default!;
        if (!TryToDouble(value, out var number))
        {
            return false;
        }

        if (typeof(TTo) == typeof(double))
        {
            result = (TTo)(object)number;
            return true;
        }

        if (typeof(TTo) == typeof(float))
        {
            result = (TTo)(object)(float)number;
            return true;
        }

        if (typeof(TTo) == typeof(int))
        {
            outOfRange = !IsWhole(number, int.MinValue, IntEnd);
            if (!outOfRange)
            {
                result = (TTo)(object)(int)number;
            }

            return !outOfRange;
        }

        if (typeof(TTo) == typeof(long))
        {
            outOfRange = !IsWhole(number, long.MinValue, LongEnd);
            if (!outOfRange)
            {
                result = (TTo)(object)(long)number;
            }

            return !outOfRange;
        }

        return false;
    }

    /// <summary>True for the numeric types graphs convert between.</summary>
    public static bool IsNumeric(Type type) =>
        type == typeof(double) || type == typeof(float) || type == typeof(int) || type == typeof(long);

    /// <summary>Converts a boxed number to <paramref name="target"/> (numeric); null when it does not fit.</summary>
    public static object? ConvertBoxed(object value, Type target)
    {
        var number = value switch
        {
            double d => d,
            float f => f,
            int i => i,
            long l => l,
            _ => double.NaN,
        };
        if (target == typeof(double))
        {
            return number;
        }

        if (target == typeof(float))
        {
            return (float)number;
        }

        if (target == typeof(int))
        {
            return IsWhole(number, int.MinValue, IntEnd) ? (int)number : null;
        }

        if (target == typeof(long))
        {
            return IsWhole(number, long.MinValue, LongEnd) ? (long)number : null;
        }

        return null;
    }

    private static bool TryToDouble<T>(T value, out double number)
    {
        if (typeof(T) == typeof(double))
        {
            number = (double)(object)value!;
            return true;
        }

        if (typeof(T) == typeof(float))
        {
            number = (float)(object)value!;
            return true;
        }

        if (typeof(T) == typeof(int))
        {
            number = (int)(object)value!;
            return true;
        }

        if (typeof(T) == typeof(long))
        {
            number = (long)(object)value!;
            return true;
        }

        number = 0;
        return false;
    }

    private static bool IsWhole(double number, double min, double end) =>
        double.IsFinite(number) && Math.Floor(number) == number && number >= min && number < end;
}
