namespace Cannonade.Studio.Editing;

using System.Globalization;
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;
using Cannonade.Engine.Components;
using Cannonade.Engine.Loading;
using Cannonade.Engine.Rendering;
using Cannonade.Engine.Scenes;

/// <summary>
/// The selected object's fields as the inspector lists them: its position and turn, then every field
/// the component registry has for each of its components, with the range declared for it: those the
/// file sets with their values, the others with the default the game gives them. A change is clamped
/// to the range and written back into the entry, and only the field changed is written.
/// </summary>
internal sealed class Inspector(ComponentRegistry registry)
{
    // One fresh component per type, read for the defaults of the fields a file leaves out.
    private readonly Dictionary<string, Component> defaults = new(StringComparer.Ordinal);

    /// <summary>The rows of <paramref name="entry"/>.</summary>
    public List<InspectorRow> Rows(JsonObject entry)
    {
        var rows = new List<InspectorRow>();
        var position = entry["position"] as JsonArray;
        for (var i = 0; i < 2; i++)
        {
            rows.Add(NumberRow($"position.{Axis(i)}", -1, "position", i, position is { Count: 3 } ? (double)position[i]! : 0, -SceneLimits.MaximumCoordinate, SceneLimits.MaximumCoordinate, whole: false));
        }

        var rotation = entry["rotation"] as JsonArray;
        rows.Add(NumberRow("rotation", -1, "rotation", 2, rotation is { Count: 3 } ? (double)rotation[2]! : 0, -180, 180, whole: false));
        if (entry["components"] is not JsonArray components)
        {
            return rows;
        }

        for (var index = 0; index < components.Count; index++)
        {
            if (components[index] is not JsonObject component || (string?)component["type"] is not { } typeName)
            {
                continue;
            }

            var fields = component["fields"] as JsonObject ?? [];
            if (!registry.TryGetType(typeName, out var type))
            {
                foreach (var (name, value) in fields)
                {
                    AddRows(rows, $"{typeName}.{name}", index, name, value, field: null, isSet: true);
                }

                continue;
            }

            foreach (var (name, field) in type.Fields)
            {
                var isSet = fields.TryGetPropertyValue(name, out var value);
                AddRows(rows, $"{typeName}.{name}", index, name, isSet ? value : Default(type, field), field, isSet);
            }

            // A field the registry does not know still shows; the loader tells the designer about it.
            foreach (var (name, value) in fields)
            {
                if (!type.Fields.ContainsKey(name))
                {
                    AddRows(rows, $"{typeName}.{name}", index, name, value, field: null, isSet: true);
                }
            }
        }

        return rows;
    }

    /// <summary>A copy of <paramref name="entry"/> with <paramref name="row"/>'s field set to <paramref name="value"/> (null writes JSON null: no reference).</summary>
    public static JsonObject WithValue(JsonObject entry, InspectorRow row, JsonNode? value)
    {
        var changed = entry.DeepClone().AsObject();
        FieldsOf(changed, row)[row.Field] = value;
        return changed;
    }

    /// <summary>
    /// What <paramref name="typed"/> sets <paramref name="row"/> to: a text cut to its length, a
    /// colour in hex, the scene id it completes to among <paramref name="ids"/> (null JSON for none),
    /// or one of the row's choices; false when it is none of those.
    /// </summary>
    public static bool TryRead(InspectorRow row, string typed, IReadOnlySet<string> ids, out JsonNode? value)
    {
        value = null;
        switch (row.Kind)
        {
            case InspectorValue.Text:
                value = typed.Length > row.MaximumLength ? typed[..row.MaximumLength] : typed;
                return true;
            case InspectorValue.Colour when ParseColour(typed) is { } colour:
                value = colour;
                return true;
            case InspectorValue.Reference when Complete(typed, ids) is { } id:
                value = id.Length == 0 ? null : id;
                return true;
            case InspectorValue.Choice when row.Choices.FirstOrDefault(choice => string.Equals(choice, typed.Trim(), StringComparison.OrdinalIgnoreCase)) is { } choice:
                value = choice;
                return true;
            default:
                return false;
        }
    }

    /// <summary>The choice after <paramref name="row"/>'s, round to the first.</summary>
    public static string NextChoice(InspectorRow row)
    {
        var at = row.Choices.ToList().FindIndex(choice => string.Equals(choice, row.Text, StringComparison.OrdinalIgnoreCase));
        return row.Choices[(at + 1) % row.Choices.Count];
    }

    /// <summary>A colour typed as "#rrggbb", "#rrggbbaa" or as three or four channels from 0 to 255, written "#rrggbb" (or with alpha when not opaque); null when it is not one.</summary>
    public static string? ParseColour(string typed)
    {
        var text = typed.Trim();
        RgbaColor colour;
        if (text.StartsWith('#'))
        {
            if (!RgbaColor.TryParse(text, out colour))
            {
                return null;
            }
        }
        else
        {
            var channels = text.Split([',', ' '], StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
            var values = new byte[4] { 0, 0, 0, 255 };
            if (channels.Length is not (3 or 4))
            {
                return null;
            }

            for (var i = 0; i < channels.Length; i++)
            {
                if (!byte.TryParse(channels[i], NumberStyles.None, CultureInfo.InvariantCulture, out values[i]))
                {
                    return null;
                }
            }

            colour = new RgbaColor(values[0], values[1], values[2], values[3]);
        }

        return Hex(colour);
    }

    /// <summary>The id <paramref name="typed"/> names: itself, else the first in order that starts with it; empty for none; null when no id fits.</summary>
    public static string? Complete(string typed, IEnumerable<string> ids)
    {
        var text = typed.Trim();
        if (text.Length == 0)
        {
            return string.Empty;
        }

        var candidates = ids.Where(id => id.StartsWith(text, StringComparison.Ordinal)).Order(StringComparer.Ordinal).ToList();
        return candidates.Contains(text) ? text : candidates.FirstOrDefault();
    }

    /// <summary>A copy of <paramref name="entry"/> with <paramref name="row"/>'s number set to <paramref name="value"/>, clamped to its range.</summary>
    public static JsonObject WithNumber(JsonObject entry, InspectorRow row, double value)
    {
        var changed = entry.DeepClone().AsObject();
        var number = SceneDocument.Number((float)row.Clamp(value));
        if (row.Component < 0)
        {
            if (row.Field == "rotation")
            {
                EntryShape.Turn(changed, (float)row.Clamp(value));
            }
            else if (changed[row.Field] is JsonArray { Count: 3 } vector)
            {
                vector[row.Element] = number;
            }
            else
            {
                var position = new JsonArray(0, 0, 0);
                position[row.Element] = number;
                changed.Insert(1, row.Field, position);
            }

            return changed;
        }

        var fields = FieldsOf(changed, row);
        if (row.Element < 0)
        {
            fields[row.Field] = number;
        }
        else
        {
            // An element of a vector the file leaves out: the vector is written whole, the others as shown.
            if (fields[row.Field] is not JsonArray vector)
            {
                vector = [.. row.Vector.Select(element => SceneDocument.Number((float)element))];
                fields[row.Field] = vector;
            }

            vector[row.Element] = number;
        }

        return changed;
    }

    /// <summary>A copy of <paramref name="entry"/> with <paramref name="row"/>'s switch turned over.</summary>
    public static JsonObject WithToggled(JsonObject entry, InspectorRow row)
    {
        var changed = entry.DeepClone().AsObject();
        FieldsOf(changed, row)[row.Field] = !row.Flag;
        return changed;
    }

    /// <summary>Reads what a designer typed as a number; null when it is not one.</summary>
    public static double? ParseTyped(string typed) =>
        double.TryParse(typed.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out var value) && double.IsFinite(value) ? value : null;

    // The fields of the row's component, made when the file gives the component none.
    private static JsonObject FieldsOf(JsonObject entry, InspectorRow row)
    {
        var component = entry["components"]![row.Component]!.AsObject();
        if (component["fields"] is not JsonObject fields)
        {
            fields = [];
            component["fields"] = fields;
        }

        return fields;
    }

    private static void AddRows(List<InspectorRow> rows, string label, int index, string name, JsonNode? value, SceneField? field, bool isSet)
    {
        var (minimum, maximum) = field is null ? (double.NegativeInfinity, double.PositiveInfinity) : (field.Minimum, field.Maximum);
        var type = field?.ValueType;
        var whole = type == typeof(int) || type == typeof(long);
        switch (value)
        {
            case JsonValue number when number.GetValueKind() == JsonValueKind.Number && (type is null || IsNumber(type)):
                rows.Add(NumberRow(label, index, name, -1, (double)number, minimum, maximum, whole) with { IsSet = isSet });
                return;
            case JsonValue flag when flag.GetValueKind() is JsonValueKind.True or JsonValueKind.False && (type is null || type == typeof(bool)):
                rows.Add(new InspectorRow(label, index, name, -1, InspectorValue.Flag, 0, (bool)flag, string.Empty, 0, 1, Whole: false) { IsSet = isSet });
                return;
            case JsonArray vector when vector.All(item => item is JsonValue element && element.GetValueKind() == JsonValueKind.Number) && (type is null || IsVector(type)):
                var elements = vector.Select(item => (double)item!).ToArray();
                for (var i = 0; i < elements.Length; i++)
                {
                    rows.Add(NumberRow($"{label}.{Axis(i)}", index, name, i, elements[i], minimum, maximum, whole: false) with { IsSet = isSet, Vector = elements });
                }

                return;
            default:
                break;
        }

        var text = value is JsonValue plain && plain.GetValueKind() == JsonValueKind.String ? (string)plain! : null;
        var kind = type switch
        {
            _ when type == typeof(string) && text is not null => InspectorValue.Text,
            _ when type == typeof(RgbaColor) && text is not null => InspectorValue.Colour,
            _ when type == typeof(SceneObject) && (text is not null || value is null) => InspectorValue.Reference,
            { IsEnum: true } when text is not null => InspectorValue.Choice,
            _ => InspectorValue.Other,
        };
        rows.Add(new InspectorRow(label, index, name, -1, kind, 0, false, kind == InspectorValue.Other ? (value is null ? "default" : InlineJson.Write(value)) : text ?? string.Empty, 0, 0, Whole: false)
        {
            IsSet = isSet,
            Choices = type is { IsEnum: true } ? Enum.GetNames(type) : [],
            MaximumLength = field is { MaximumLength: > 0 } ? field.MaximumLength : 100,
        });
    }

    // The value the game gives a field the file leaves out, as the file would write it; null when it has none a file can write.
    private JsonNode? Default(ComponentType type, SceneField field)
    {
        if (!defaults.TryGetValue(type.Name, out var fresh))
        {
            fresh = type.Create();
            defaults[type.Name] = fresh;
        }

        return field.Get(fresh) switch
        {
            bool flag => flag,
            // Numbers go through JSON text, as a file's are read, so rows read them as any number.
            int number => JsonNode.Parse(number.ToString(CultureInfo.InvariantCulture)),
            long number => JsonNode.Parse(number.ToString(CultureInfo.InvariantCulture)),
            float number when float.IsFinite(number) => SceneDocument.Number(number),
            double number when double.IsFinite(number) => SceneDocument.Number((float)number),
            string text => text,
            Vector2 vector => new JsonArray(SceneDocument.Number(vector.X), SceneDocument.Number(vector.Y)),
            Vector3 vector => new JsonArray(SceneDocument.Number(vector.X), SceneDocument.Number(vector.Y), SceneDocument.Number(vector.Z)),
            RgbaColor colour => Hex(colour),
            Enum choice => choice.ToString(),
            _ => null,
        };
    }

    private static string Hex(RgbaColor colour) => colour.A == 255
        ? string.Create(CultureInfo.InvariantCulture, $"#{colour.R:x2}{colour.G:x2}{colour.B:x2}")
        : string.Create(CultureInfo.InvariantCulture, $"#{colour.R:x2}{colour.G:x2}{colour.B:x2}{colour.A:x2}");

    private static InspectorRow NumberRow(string label, int component, string field, int element, double value, double minimum, double maximum, bool whole) =>
        new(label, component, field, element, InspectorValue.Number, value, false, string.Empty, minimum, maximum, whole);

    private static string Axis(int index) => index switch { 0 => "x", 1 => "y", 2 => "z", _ => "w" };

    private static bool IsNumber(Type type) => type == typeof(float) || type == typeof(double) || type == typeof(int) || type == typeof(long);

    private static bool IsVector(Type type) => type == typeof(Vector2) || type == typeof(Vector3) || type == typeof(Vector4);
}
