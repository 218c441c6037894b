namespace Cannonade.Benchmarks.Cannon;

/// <summary>A level's cannon, camera and gravity without the rest of the level, for the cannon's benchmarks.</summary>
internal static class CannonScene
{
    /// <summary>The scene text, with <paramref name="cannonComponents"/> after the cannon's own and <paramref name="objects"/> after the cannon (each starting with a comma).</summary>
    public static string Text(string cannonComponents = "", string objects = "") => $$"""
        {
          "format": 1,
          "camera": { "position": [0, 4, -10], "orthographicSize": 6 },
          "physics": { "gravity": [0, -9.81, 0], "gravity2D": [0, -9.81] },
          "templates": [
            { "id": "trajectoryPoint", "components": [ { "type": "Renderer", "fields": { "shape": "Sphere" } } ] },
            { "id": "ball", "components": [
              { "type": "Renderer", "fields": { "shape": "Sphere" } },
              { "type": "RigidBody", "fields": { "mass": 1, "useGravity": false } },
              { "type": "SphereCollider", "fields": { "radius": 0.25 } } ] }
          ],
          "objects": [
            { "id": "cannon", "position": [-8, 1, 0], "components": [
              { "type": "Renderer", "fields": { "shape": "Cannon" } },
              { "type": "CannonScript", "fields": { "TrajectoryPointPrefeb": "trajectoryPoint", "BallPrefb": "ball" } },
              { "type": "transporer" } {{cannonComponents}} ] }
            {{objects}}
          ]
        }
        """;
}
