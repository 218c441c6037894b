namespace Cannonade.Engine.Components;

/// <summary>Keeps a public field out of scene files: run-time state that a scene must not set.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property, Inherited = true)]
public sealed class NotSceneFieldAttribute : Attribute
{
}
