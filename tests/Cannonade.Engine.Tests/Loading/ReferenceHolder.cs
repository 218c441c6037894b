namespace Cannonade.Engine.Tests.Loading;

using Cannonade.Engine.Scenes;

#pragma warning disable CS0649, CS0169, IDE0044, IDE0051 // Set by the scene loader through reflection.

/// <summary>A behaviour with a reference field, a number field and private state that scene files must not reach.</summary>
internal sealed class ReferenceHolder : Components.Behaviour
{
    public SceneObject? Target;
    public int Count;
    private int hidden;
}
