namespace Cannonade.Window;

using Cannonade.Engine.Rendering;
using Cannonade.Engine.Scenes;

/// <summary>One renderer to draw this frame.</summary>
/// <param name="Object">The object it sits on: position and z rotation.</param>
/// <param name="Renderer">Shape, size, colour and layer.</param>
/// <param name="CreationOrder">Its place in the scene's creation order (by object, then by component), for ties within a layer.</param>
internal readonly record struct DrawnShape(SceneObject Object, Renderer Renderer, int CreationOrder);
