namespace Cannonade.Tests.Editing;

using Cannonade.Engine.Loading;
using Cannonade.Studio.Editing;

/// <summary>A small scene to edit: the ground, a crate on it, a tall tower and a moving weight, one entry a line as the levels write them.</summary>
internal static class EditorFixture
{
    public const string Text = """
        {
          "format": 1,
          "objects": [
            {"id": "ground", "position": [0, -1, 1], "components": [{"type": "Renderer", "fields": {"shape": "Box", "size": [40, 2, 2]}}]},
            {"id": "crate", "position": [0, 0.5, 1], "components": [{"type": "Renderer", "fields": {"shape": "Box", "size": [1, 1, 1]}}, {"type": "BoxCollider", "fields": {"size": [1, 1, 1], "friction": 0.6}}]},
            {"id": "tower", "position": [5, 2, 1], "components": [{"type": "Renderer", "fields": {"shape": "Box", "size": [1, 4, 1], "layer": 2}}]},
            {"id": "weight", "position": [-5, 3, 1], "components": [{"type": "Renderer", "fields": {"shape": "Sphere", "size": [1, 1, 1]}}, {"type": "SphereCollider", "fields": {"radius": 0.5}}, {"type": "Mover", "fields": {"seconds": 2, "smooth": true, "travel": [2, 0, 0]}}]}
          ]
        }
        """;

    public static LevelEditor Editor(string text = Text) =>
        new(SceneDocument.FromText("scene.json", text), new Inspector(ComponentRegistry.WithEngineComponents()));

    // Grips as the window sizes them at the fixture's zoom: a tenth of a unit's reach, half a unit's lift.
    public const float Reach = 0.1f;
    public const float Lift = 0.5f;
}
