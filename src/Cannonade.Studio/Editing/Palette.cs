namespace Cannonade.Studio.Editing;

using System.Globalization;
using Cannonade.Game.Destruction;

/// <summary>
/// The parts a designer places from the editor's palette: a one-unit block of each material, a
/// target, a static wall, a moving bar, a pendulum weight and a hinged plank, written as the shipped
/// levels write them (the target answers to the level's <c>ball</c> template and <c>rules</c> object).
/// </summary>
internal static class Palette
{
    /// <summary>The parts in the palette's order: the blocks first, one per material, then the rest.</summary>
    public static IReadOnlyList<PalettePart> Parts { get; } = Build();

    private static PalettePart[] Build()
    {
        var blocks = Enum.GetValues<MaterialKind>().Select(kind =>
        {
            var name = kind.ToString().ToLowerInvariant();
            return new PalettePart(
                $"{kind} block",
                name,
                $$$"""{"components": [{"type": "Renderer", "fields": {"shape": "Box", "size": [1, 1, 1], "color": "{{{Colour(kind)}}}"}}, {"type": "RigidBody", "fields": {"mass": 1, "lockToPlane": true}}, {"type": "BoxCollider", "fields": {"size": [1, 1, 1]}}, {"type": "Material", "fields": {"kind": "{{{name}}}"}}]}""");
        });
        return
        [
            .. blocks,
            new("Target", "target", """{"components": [{"type": "Renderer", "fields": {"shape": "Box", "size": [0.5, 1.2, 1], "color": "#d93a3a", "layer": 1}}, {"type": "RigidBody", "fields": {"mass": 0.3, "lockToPlane": true}}, {"type": "BoxCollider", "fields": {"size": [0.5, 1.2, 1], "friction": 0.6, "restitution": 0.05}}, {"type": "Target", "fields": {"ball": "ball", "level": "rules"}}]}"""),
            new("Wall", "wall", """{"components": [{"type": "Renderer", "fields": {"shape": "Box", "size": [0.5, 3, 1], "color": "#6b6f78"}}, {"type": "BoxCollider", "fields": {"size": [0.5, 3, 1], "friction": 0.8, "restitution": 0.1}}]}"""),
            new("Mover", "mover", """{"components": [{"type": "Renderer", "fields": {"shape": "Box", "size": [1.2, 0.3, 1], "color": "#4a6a8a"}}, {"type": "BoxCollider", "fields": {"size": [1.2, 0.3, 1], "friction": 0.5, "restitution": 0.1}}, {"type": "Mover", "fields": {"travel": [3, 0, 0], "seconds": 1.5, "pause": 1, "smooth": true}}]}"""),
            new("Pendulum", "pendulum", """{"components": [{"type": "Renderer", "fields": {"shape": "Sphere", "size": [0.8, 0.8, 0.8], "color": "#444444"}}, {"type": "RigidBody", "fields": {"mass": 1.5, "lockToPlane": true}}, {"type": "SphereCollider", "fields": {"radius": 0.4, "restitution": 0.1, "friction": 0.5}}, {"type": "Pendulum", "fields": {"length": 3, "startDegrees": -14}}]}"""),
            new("Hinge", "hinge", """{"components": [{"type": "Renderer", "fields": {"shape": "Box", "size": [4, 0.2, 1], "color": "#c8873a"}}, {"type": "RigidBody", "fields": {"mass": 1.5, "lockToPlane": true}}, {"type": "BoxCollider", "fields": {"size": [4, 0.2, 1], "friction": 0.6, "restitution": 0.05}}, {"type": "Hinge", "fields": {"minDegrees": -30, "maxDegrees": 30}}]}"""),
        ];
    }

    // The colours the shipped levels give each material, so a placed block reads as what it is.
    private static string Colour(MaterialKind kind) => kind switch
    {
        MaterialKind.Wood => "#c8873a",
        MaterialKind.Glass => "#9fd8f2c0",
        MaterialKind.Stone => "#8a8f98",
        MaterialKind.Metal => "#4a4f58",
        MaterialKind.Rubber => "#2f8f5b",
        _ => string.Create(CultureInfo.InvariantCulture, $"#{(int)kind * 40 % 256:x2}8080"),
    };
}
