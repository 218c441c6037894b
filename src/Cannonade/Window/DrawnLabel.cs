namespace Cannonade.Window;

using Cannonade.Engine.Rendering;
using Cannonade.Engine.Scenes;

/// <summary>One text label to draw this frame, centred on its object.</summary>
internal readonly record struct DrawnLabel(SceneObject Object, TextLabel Label);
