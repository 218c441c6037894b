namespace Cannonade.Window;

using Cannonade.Engine.Scenes;
using Cannonade.Game.Ui;

/// <summary>One button to draw this frame, over the shapes and under the text labels.</summary>
internal readonly record struct DrawnButton(SceneObject Object, Button Button);
