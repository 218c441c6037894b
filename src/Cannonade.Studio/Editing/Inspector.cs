namespace Cannonade.Studio.Editing;

using System.Globalization;
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;
using Cannonade.Engine.Loading;

/// <summary>
/// The selected object's fields as the inspector lists them: its position and turn, then each field
/// its components set in the file, with the range the component registry declares for it. A change
/// is clamped to that range and written back into the entry.
/// </summary>
internal sealed class Inspector(ComponentRegistry registry)
{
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
            if (components[index] is not JsonObject component || (string?)component["type"] is not { } typeName || component["fields"] is not JsonObject fields)
            {
                continue;
            }

            registry.TryGetType(typeName, out var type);
            foreach (var (name, value) in fields)
            {
                var field = type?.Fields.GetValueOrDefault(name);
                var label = $"{typeName}.{name}";
                var (minimum, maximum) = field is null ? (double.NegativeInfinity, double.PositiveInfinity) : (field.Minimum, field.Maximum);
                var whole = field is not null && (field.ValueType == typeof(int) || field.ValueType == typeof(long));
                switch (value)
                {
                    case JsonValue number when number.GetValueKind() == JsonValueKind.Number && (field is null || IsNumber(field.ValueType)):
                        rows.Add(NumberRow(label, index, name, -1, (double)number, minimum, maximum, whole));
                        break;
                    case JsonValue flag when flag.GetValueKind() is JsonValueKind.True or JsonValueKind.False:
                        rows.Add(new InspectorRow(label, index, name, -1, InspectorValue.Flag, 0, (bool)flag, string.Empty, 0, 1, Whole: false));
                        break;
                    case JsonArray vector when vector.All(item => item is JsonValue element && element.GetValueKind() == JsonValueKind.Number) && (field is null || IsVector(field.ValueType)):
                        for (var i = 0; i < vector.Count; i++)
                        {
                            rows.Add(NumberRow($"{label}.{Axis(i)}", index, name, i, (double)vector[i]!, minimum, maximum, whole: false));
                        }

                        break;
                    default:
                        rows.Add(new InspectorRow(label, index, name, -1, InspectorValue.Text, 0, false, InlineJson.Write(value), 0, 0, Whole: false));
                        break;
                }
            }
        }

        return rows;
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

        var fields = changed["components"]![row.Component]!["fields"]!.AsObject();
        if (row.Element < 0)
        {
            fields[row.Field] = number;
        }
        else
        {
            fields[row.Field]![row.Element] = number;
        }

        return changed;
    }

    /// <summary>A copy of <paramref name="entry"/> with <paramref name="row"/>'s switch turned over.</summary>
    public static JsonObject WithToggled(JsonObject entry, InspectorRow row)
    {
        var changed = entry.DeepClone().AsObject();
        changed["components"]![row.Component]!["fields"]![row.Field] = !row.Flag;
        return changed;
    }

    /// <summary>Reads what a designer typed as a number; null when it is not one.</summary>
    public static double? ParseTyped(string typed) =>
        double.TryParse(typed.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out var value) && double.IsFinite(value) ? value : null;

    private static InspectorRow NumberRow(string label, int component, string field, int element, double value, double minimum, double maximum, bool whole) =>
        new(label, component, field, element, InspectorValue.Number, value, false, string.Empty, minimum, maximum, whole);

    private static string Axis(int index) => index switch { 0 => "x", 1 => "y", 2 => "z", _ => "w" };

    private static bool IsNumber(Type type) => type == typeof(float) || type == typeof(double) || type == typeof(int) || type == typeof(long);

    private static bool IsVector(Type type) => type == typeof(Vector2) || type == typeof(Vector3) || type == typeof(Vector4);
}
