namespace Cannonade.Studio.Editing;

using System.Text.Json.Nodes;

/// <summary>
/// An object a prefab instance places: <see cref="Index"/> is the instance's place in the scene's
/// <c>objects</c>, <see cref="OverrideKey"/> the prefab object's own id (its key in the instance's
/// <c>overrides</c>), and <see cref="Entry"/> the object as placed, overrides applied, under its id in the scene.
/// </summary>
internal sealed record PlacedObject(int Index, string OverrideKey, JsonObject Entry);
