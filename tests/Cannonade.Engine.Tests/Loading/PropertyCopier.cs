namespace Cannonade.Engine.Tests.Loading;

using Cannonade.Engine.Components;
using Cannonade.Engine.Rendering;
using Cannonade.Engine.Scenes;

/// <summary>A copier whose template is a property rather than a field.</summary>
internal sealed class PropertyCopier : Behaviour
{
    [SceneField]
    [TemplateReference(typeof(Renderer))]
    public SceneObject? Template { get; set; }
}
