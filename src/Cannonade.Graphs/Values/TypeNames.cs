namespace Cannonade.Graphs.Values;

/// <summary>Type names as graph authors read them in messages: "double", "string", "bool?", "OrderedDictionary".</summary>
public static class TypeNames
{
    /// <summary>The short name of <paramref name="type"/>.</summary>
    public static string Of(Type type)
    {
        if (Nullable.GetUnderlyingType(type) is { } underlying)
        {
            return Of(underlying) + "?";
        }

        return type == typeof(string) ? "string"
            : type == typeof(double) ? "double"
            : type == typeof(float) ? "float"
            : type == typeof(int) ? "int"
            : type == typeof(long) ? "long"
            : type == typeof(bool) ? "bool"
            : type == typeof(object) ? "object"
            : type.Name;
    }
}
