namespace Cannonade.Engine.Tests.Loading;

using Cannonade.Engine.Components;
using Cannonade.Engine.Physics;
using Cannonade.Engine.Rendering;
using Cannonade.Engine.Scenes;

#pragma warning disable CS0649 // Set by the scene loader through reflection.

/// <summary>A behaviour that copies its template <see cref="CopiesPerFrame"/> times every frame, as a cannon copies its ball.</summary>
internal sealed class Copier : Behaviour
{
    [TemplateReference(typeof(Renderer), typeof(RigidBody))]
    public SceneObject? Template;

    [SceneField(Minimum = 0, Maximum = 1000)]
    public int CopiesPerFrame;

    protected internal override void Update()
    {
        for (var i = 0; i < CopiesPerFrame; i++)
        {
            Scene.Instantiate(Template!);
        }
    }
}
