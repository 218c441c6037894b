namespace Cannonade.Graphs.Units;

using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Reflection;
using System.Text;

/// <summary>
/// The catalogue of a registry as plain text, read from the registry itself so it cannot fall out of
/// date: each category heading (sorted), then its units (sorted by type name) with their titles and
/// ports as a fresh unit defines them.
/// </summary>
public static class UnitCatalogueListing
{
    /// <summary>The note under a unit that reads settings from its graph entry: they may change its ports.</summary>
    public const string SettingsNote = "    (reads settings from its graph entry, which may change its ports; shown without them)";

    /// <summary>The note under a unit that cannot define its ports without the settings of its graph entry.</summary>
    public const string NeedsSettingsNote = "    (its ports come from the settings of its graph entry, e.g. a variable's type; none without them)";

    /// <summary>
    /// Lists every type in <paramref name="registry"/>. Creates one unit per type through its factory
    /// and defines it without settings, so the factories must not act on the services they capture.
    /// </summary>
    public static string Write(UnitRegistry registry)
    {
        var text = new StringBuilder();
        var categories = registry.Types.GroupBy(type => type.Catalogue.Category).OrderBy(group => group.Key, StringComparer.Ordinal);
        foreach (var category in categories)
        {
            if (text.Length > 0)
            {
                text.Append('\n');
            }

            text.Append(category.Key).Append('\n');
            foreach (var type in category.OrderBy(type => type.Name, StringComparer.Ordinal))
            {
                WriteUnit(text, type);
            }
        }

        return text.ToString();
    }

    /// <summary>The type name the listing shows for a port's value type, e.g. "Number" for <see cref="double"/>.</summary>
    public static string ValueTypeName(Type type) => type switch
    {
        _ when type == typeof(double) => "Number",
        _ when type == typeof(string) => "Text",
        _ when type == typeof(bool) => "Boolean",
        _ when type == typeof(object) => "Any",
        { IsGenericType: true } => $"{type.Name[..type.Name.IndexOf('`', StringComparison.Ordinal)]}<{string.Join(", ", type.GetGenericArguments().Select(ValueTypeName))}>",
        _ => type.Name,
    };

    /// <summary>A port's default value as the listing shows it: null, true/false, invariant numbers, quoted text.</summary>
    public static string DefaultText(object? value) => value switch
    {
        null => "null",
        bool flag => flag ? "true" : "false",
        string words => $"\"{words}\"",
        IFormattable formattable => formattable.ToString(null, CultureInfo.InvariantCulture),
        _ => value.ToString() ?? string.Empty,
    };

    private static void WriteUnit(StringBuilder text, UnitType type)
    {
        text.Append("  ").Append(type.Name).Append(" — ").Append(type.Catalogue.Surtitle).Append(" / ").Append(type.Catalogue.ShortTitle).Append('\n');
        if (DefineFresh(type) is not { } unit)
        {
            text.Append(NeedsSettingsNote).Append('\n');
            return;
        }

        if (ReadsSettings(type.ClrType))
        {
            text.Append(SettingsNote).Append('\n');
        }

        foreach (var port in unit.ControlInputs)
        {
            text.Append("    in  control  ").Append(port.Key).Append('\n');
        }

        foreach (var port in unit.ControlOutputs)
        {
            text.Append("    out control  ").Append(port.Key).Append('\n');
        }

        foreach (var port in unit.ValueInputs)
        {
            text.Append("    in  value  ").Append(port.Key).Append(": ").Append(ValueTypeName(port.ValueType));
            if (port.HasDefault)
            {
                text.Append(" = ").Append(DefaultText(port.DefaultValue));
            }

            text.Append('\n');
        }

        foreach (var port in unit.ValueOutputs)
        {
            text.Append("    out value  ").Append(port.Key).Append(": ").Append(ValueTypeName(port.ValueType)).Append('\n');
        }
    }

    /// <summary>
    /// A new unit of <paramref name="type"/> defined without settings, or null when its definition needs
    /// a setting (a variable, a method) that only a graph entry gives.
    /// </summary>
    public static Unit? DefineFresh(UnitType type)
    {
        var unit = type.Create();
        if (!unit.DefinesWithoutSettings)
        {
            return null;
        }

        unit.Define();
        return unit;
    }

    // The unit types' methods are kept for reflection (see UnitType.ClrType), so the answer is the
    // same in a trimmed, ahead-of-time build.
    private static bool ReadsSettings([DynamicallyAccessedMembers(UnitType.KeptMembers)] Type clrType) =>
        clrType.GetMethod("ReadSettings", BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public)?.DeclaringType != typeof(Unit);
}
