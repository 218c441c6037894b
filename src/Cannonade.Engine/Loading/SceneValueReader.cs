namespace Cannonade.Engine.Loading;

using System.Text.Json;

/// <summary>
/// Reads a scene-file value of one CLR type. Throw <see cref="SceneValueContext.Fail(string)"/>'s
/// exception on a bad value; never return a value of another type.
/// </summary>
public delegate object? SceneValueReader(JsonElement value, SceneValueContext context);
