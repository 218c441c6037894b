/*
 * Turns one JSON value into the object a component field takes, choosing the read by the field's
 * declared type. A reader registered for that type goes first, then the built-in types are tried
 * in turn through StrictJson. A value the built-in reads reject throws at the context's JSON path.
 */
namespace Cannonade.Engine.Loading;

using System.Numerics;
using System.Text.Json;
using Cannonade.Engine.Rendering;
using Cannonade.Engine.Scenes;

/// <summary>A component field's value read from scene JSON, by the field's type.</summary>
public sealed partial class SceneLoader
{
    private object? ReadValue(StrictJson reader, JsonElement value, SceneField field, SceneValueContext context)
    {
        var type = field.ValueType;
        var path = context.JsonPath;
        if (registry.FindValueReader(type) is { } custom)
        {
            // Returned as is: the field's range and maximum length are not applied here to a
            // custom reader's result.
            return custom(value, context);
        }

        if (type == typeof(bool))
        {
            return reader.Bool(value, path);
        }

        if (type == typeof(int))
        {
            // The bounds are clamped before the cast, so a minimum of negative infinity becomes
            // -2147483648.
            return field.HasRange
                ? reader.Int(value, path, (int)Math.Max(field.Minimum, int.MinValue), (int)Math.Min(field.Maximum, int.MaxValue))
                : reader.Int(value, path);
        }

        if (type == typeof(float))
        {
            return field.HasRange ? reader.Float(value, path, field.Minimum, field.Maximum) : reader.Float(value, path);
        }

        if (type == typeof(string))
        {
            return reader.String(value, path, field.MaximumLength);
        }

        if (type == typeof(Vector3))
        {
            // The bounds apply to each number; when both are infinite, StrictJson checks only that
            // each is finite.
            return reader.Vector3(value, path, field.Minimum, field.Maximum);
        }

        if (type == typeof(Vector2))
        {
            return reader.Vector2(value, path, field.Minimum, field.Maximum);
        }

        if (type == typeof(RgbaColor))
        {
            return reader.Color(value, path);
        }

        if (type.IsEnum)
        {
            var name = reader.String(value, path);
            // TryParse also accepts numeric text, so "99" would parse; IsDefined rejects it unless
            // a member has that value.
            if (Enum.TryParse(type, name, ignoreCase: true, out var parsed) && Enum.IsDefined(type, parsed!))
            {
                return parsed;
            }

            throw reader.Fail(path, $"expected one of {string.Join(", ", Enum.GetNames(type))}, found '{MessageText.Excerpt(name)}'");
        }

        if (type == typeof(SceneObject))
        {
            // Null clears the reference here, but CheckTemplateReferences later rejects it on
            // template reference fields.
            if (value.ValueKind == JsonValueKind.Null)
            {
                return null;
            }

            var id = reader.String(value, path);
            // Parse creates all templates and objects before setting components, so an id declared
            // later is found.
            return context.FindObject(id)
                ?? throw reader.Fail(path, $"expected the id of an object or template in this file, found '{MessageText.Excerpt(id)}'");
        }

        throw reader.Fail(path, $"fields of type {type.Name} cannot be set from a scene file");
    }
}
