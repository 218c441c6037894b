namespace Cannonade.Engine.Components;

/// <summary>
/// Marks a scene-object field that names what its component copies at run time. The loader refuses
/// the scene when the field is left out or null, when the named object lacks one of
/// <see cref="RequiredComponents"/>, or when copies of it would in turn copy it again (directly or
/// through a chain of such references), which would multiply objects every frame.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property, Inherited = true)]
public sealed class TemplateReferenceAttribute(params Type[] requiredComponents) : Attribute
{
    /// <summary>The component types the referenced object must carry, because the copier uses them.</summary>
    public IReadOnlyList<Type> RequiredComponents { get; } = requiredComponents;
}
