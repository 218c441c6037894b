namespace Cannonade.Graphs.Units;

using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using Cannonade.Graphs.Actions;
using Cannonade.Graphs.Events;
using Cannonade.Graphs.Logic;
using Cannonade.Graphs.Objects;
using Cannonade.Graphs.Values;
using Cannonade.Graphs.Variables;

/// <summary>
/// The unit types graph files may name, by registered type name. Loading creates registered units
/// only; a type name that is not here is a load error. Fill it at start-up, then only read.
/// </summary>
public sealed class UnitRegistry
{
    private readonly Dictionary<string, UnitType> types = new(StringComparer.Ordinal);

    /// <summary>A registry holding the runtime's standard units (events, literals, logic, arithmetic, variables, actions).</summary>
    public static UnitRegistry WithStandardUnits()
    {
        var registry = new UnitRegistry();
        registry.Register("OnStart", () => new OnStart());
        registry.Register("OnUpdate", () => new OnUpdate());
        registry.Register("CustomEvent", () => new CustomEvent());
        registry.Register("OnContactEnter", () => new OnContactEnter());
        registry.Register("OnTriggerEnter", () => new OnTriggerEnter());

        registry.Register("Text", () => new TextLiteral());
        registry.Register("Number", () => new NumberLiteral());
        registry.Register("Boolean", () => new BooleanLiteral());
        registry.Register("BuildDictionary", () => new BuildDictionary());

        registry.Register("Branch", () => new Branch());
        registry.Register("Sequence", () => new Sequence());
        foreach (var operation in Enum.GetValues<ComparisonOperation>())
        {
            registry.Register(operation.ToString(), () => new Comparison(operation), Comparison.CatalogueEntry(operation));
        }

        foreach (var operation in Enum.GetValues<ArithmeticOperation>())
        {
            registry.Register(operation.ToString(), () => new Arithmetic(operation), Arithmetic.CatalogueEntry(operation));
        }

        registry.Register("GetGraphVariable", () => new GetGraphVariable());
        registry.Register("SetGraphVariable", () => new SetGraphVariable());
        registry.Register("GetSceneVariable", () => new GetSceneVariable());
        registry.Register("SetSceneVariable", () => new SetSceneVariable());

        registry.Register("RaiseCustomEvent", () => new RaiseCustomEvent());
        registry.Register("Invoke", () => new Invoke());
        registry.Register("SetActive", () => new SetActive());
        registry.Register("LoadScene", () => new LoadScene());
        registry.Register("Wait", () => new Wait());
        registry.Register("SetText", () => new SetText());

        registry.Register("Instantiate", () => new Instantiate());
        registry.Register("Destroy", () => new Destroy());
        registry.Register("RaiseCustomEventById", () => new RaiseCustomEventById());
        registry.Register("SetPaused", () => new SetPaused());
        registry.Register("ReloadScene", () => new ReloadScene());
        registry.Register("QuitGame", () => new QuitGame());
        registry.Register("GetPosition", () => new GetPosition());
        registry.Register("GetVelocity", () => new GetVelocity());
        registry.Register("SameObject", () => new SameObject());
        registry.Register("IsCopyOf", () => new IsCopyOf());
        foreach (var operation in Enum.GetValues<BooleanOperation>())
        {
            registry.Register(operation.ToString(), () => new BooleanLogic(operation), BooleanLogic.CatalogueEntry(operation));
        }

        registry.Register("Not", () => new Not());
        registry.Register("JoinText", () => new JoinText());
        return registry;
    }

    /// <summary>Every registered type, sorted by name.</summary>
    public IEnumerable<UnitType> Types => types.Values.OrderBy(type => type.Name, StringComparer.Ordinal);

    /// <summary>
    /// Registers <typeparamref name="T"/> under <paramref name="typeName"/>, filed by the type's
    /// <see cref="UnitCatalogueAttribute"/>. <paramref name="factory"/> makes a new unit per loaded graph entry.
    /// </summary>
    /// <exception cref="InvalidOperationException">The name is taken, or the type has no catalogue attribute.</exception>
    public void Register<[DynamicallyAccessedMembers(UnitType.KeptMembers)] T>(string typeName, Func<T> factory)
        where T : Unit
    {
        var entry = typeof(T).GetCustomAttribute<UnitCatalogueAttribute>()?.Entry
            ?? throw new InvalidOperationException($"Unit type {typeof(T).Name} has no [UnitCatalogue] entry; add one or pass the entry.");
        Register(typeName, factory, entry);
    }

    /// <summary>Registers <typeparamref name="T"/> under <paramref name="typeName"/> with an explicit catalogue entry.</summary>
    /// <exception cref="InvalidOperationException">The name is taken.</exception>
    public void Register<[DynamicallyAccessedMembers(UnitType.KeptMembers)] T>(string typeName, Func<T> factory, UnitCatalogueEntry catalogue)
        where T : Unit
    {
        if (!types.TryAdd(typeName, new UnitType(typeName, typeof(T), catalogue, factory)))
        {
            throw new InvalidOperationException($"Unit type '{typeName}' is registered twice.");
        }
    }

    /// <summary>Finds a registered type by the name graph files use.</summary>
    public bool TryGetType(string typeName, out UnitType type) => types.TryGetValue(typeName, out type!);
}
