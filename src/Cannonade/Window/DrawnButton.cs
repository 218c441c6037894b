namespace Cannonade.Window;

using Cannonade.Engine.Scenes;
using Cannonade.Game.Ui;

/// <summary>One button to draw this frame, by its layer among the shapes, under the text labels.</summary>
/// <param name="Object">The object it sits on.</param>
/// <param name="Button">Where it is, its label and colours.</param>
/// <param name="CreationOrder">Its place in the scene's creation order (by object, then by component), for ties within a layer.</param>
internal readonly record struct DrawnButton(SceneObject Object, Button Button, int CreationOrder);
