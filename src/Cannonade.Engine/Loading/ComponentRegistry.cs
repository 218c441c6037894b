namespace Cannonade.Engine.Loading;

using System.Diagnostics.CodeAnalysis;
using Cannonade.Engine.Components;
using Cannonade.Engine.Physics;
using Cannonade.Engine.Rendering;

/// <summary>
/// The component types a scene file may name, and readers for field types beyond the built-in
/// ones. Loading never makes a type that is not registered here. Fill it at start-up, then only read.
/// </summary>
public sealed class ComponentRegistry
{
    private readonly Dictionary<string, ComponentType> types = new(StringComparer.Ordinal);
    private readonly Dictionary<Type, SceneValueReader> valueReaders = [];

    /// <summary>A registry holding the engine's own components: renderer, text label, rigid body, colliders.</summary>
    public static ComponentRegistry WithEngineComponents()
    {
        var registry = new ComponentRegistry();
        registry.Register("Renderer", () => new Renderer());
        registry.Register("TextLabel", () => new TextLabel());
        registry.Register("RigidBody", () => new RigidBody());
        registry.Register("SphereCollider", () => new SphereCollider());
        registry.Register("BoxCollider", () => new BoxCollider());
        registry.Register("Mover", () => new Mover());
        registry.Register("Pendulum", () => new Pendulum());
        registry.Register("Hinge", () => new Hinge());
        return registry;
    }

    /// <summary>The registered type names, sorted, for error messages.</summary>
    public IEnumerable<string> TypeNames => types.Keys.Order(StringComparer.Ordinal);

    /// <summary>Registers <typeparamref name="T"/> under <paramref name="name"/>, made by <paramref name="factory"/>.</summary>
    public void Register<[DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.All)] T>(string name, Func<T> factory)
        where T : Component
    {
        if (!types.TryAdd(name, new ComponentType(name, typeof(T), factory)))
        {
            throw new InvalidOperationException($"Component type '{name}' is registered twice.");
        }
    }

    /// <summary>Registers how scene files write values of <paramref name="valueType"/>.</summary>
    public void RegisterValueReader(Type valueType, SceneValueReader reader) => valueReaders[valueType] = reader;

    /// <summary>Finds a registered type by its scene name.</summary>
    public bool TryGetType(string name, out ComponentType type) => types.TryGetValue(name, out type!);

    internal SceneValueReader? FindValueReader(Type valueType) => valueReaders.GetValueOrDefault(valueType);
}
