namespace Cannonade.Studio.GraphView;

using Cannonade.Engine.Rendering;
using Cannonade.Engine.Scenes;
using Cannonade.Graphs;
using System.Numerics;

/// <summary>The scene objects the live view can show: active ones carrying a graph, in scene order. Allocates nothing.</summary>
internal static class GraphObjects
{
    /// <summary>Fills <paramref name="into"/> (cleared first) with the scene's active objects that carry a running graph.</summary>
    public static void Collect(Scene scene, List<SceneObject> into)
    {
        into.Clear();
        var objects = scene.Objects;
        for (var i = 0; i < objects.Count; i++)
        {
            if (objects[i].IsActive && !objects[i].IsDestroyed && HasGraph(objects[i]))
            {
                into.Add(objects[i]);
            }
        }
    }

    /// <summary>Whether <paramref name="sceneObject"/> carries a graph component running a graph.</summary>
    public static bool HasGraph(SceneObject sceneObject)
    {
        var components = sceneObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is GraphComponent { Instance: not null })
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// The last of <paramref name="candidates"/> whose drawn shape (its renderer's box, seen by the
    /// scene's camera) holds <paramref name="screenPoint"/> in virtual pixels, or null. Objects drawn
    /// later are on top, so the last one wins.
    /// </summary>
    public static SceneObject? Under(Scene scene, List<SceneObject> candidates, Vector2 screenPoint)
    {
        var camera = scene.MainCamera;
        SceneObject? found = null;
        for (var i = 0; i < candidates.Count; i++)
        {
            if (candidates[i].GetComponent<Renderer>() is not { Enabled: true } renderer)
            {
                continue;
            }

            var centre = camera.WorldToScreen(candidates[i].Position);
            var half = new Vector2(renderer.Size.X, renderer.Size.Y) * 0.5f / camera.UnitsPerPixel;
            if (MathF.Abs(screenPoint.X - centre.X) <= half.X && MathF.Abs(screenPoint.Y - centre.Y) <= half.Y)
            {
                found = candidates[i];
            }
        }

        return found;
    }
}
