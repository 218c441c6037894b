/*
 * Pins what graphs rely on in a unit registry: a catalogue title for every type, the exact type
 * names, and refusal of unusable registrations. Each test calls WithStandardUnits for itself, then
 * either inspects the result or adds a registration on top. One further test hands such a registry
 * to a runtime to check that flows are compiled by default.
 */
namespace Cannonade.Graphs.Tests.Loading;

using Cannonade.Graphs.Flows;
using Cannonade.Graphs.Ports;
using Cannonade.Graphs.Tests.Fixtures;
using Cannonade.Graphs.Units;

public sealed class UnitRegistryTests
{
    /// <summary>
    /// Declares a port but carries no catalogue entry, which is the ground on which Register is
    /// expected to reject it.
    /// </summary>
    private sealed class Uncatalogued : Unit
    {
        protected override void Definition() => ControlInput("in", (Flow _) => (ControlOutput?)null);
    }

    [Fact]
    public void Every_standard_unit_has_a_catalogue_entry_and_registered_units_keep_theirs()
    {
        var registry = UnitRegistry.WithStandardUnits();
        registry.Register("AnalyticsCustomEvent", () => new SendProbe([]));

        Assert.All(registry.Types, type => Assert.False(string.IsNullOrWhiteSpace(type.Catalogue.ShortTitle)));
        Assert.True(registry.TryGetType("AnalyticsCustomEvent", out var analytics));
        Assert.Equal(new UnitCatalogueEntry("Analytics", "Event", "Send Custom Event"), analytics.Catalogue);
    }

    [Fact]
    public void The_standard_units_keep_the_type_names_graph_files_store()
    {
        // Assert.Equal compares in sequence, so this list fixes order as well as spelling: Types
        // has to enumerate alphabetically, and a new standard unit must be added here at its
        // sorted place.
        string[] stored =
        [
            "Add", "And", "Boolean", "Branch", "BuildDictionary", "CustomEvent", "Destroy", "Divide", "Equal", "GetGraphVariable",
            "GetPosition", "GetSceneVariable", "GetVelocity", "Greater", "GreaterOrEqual", "Instantiate", "Invoke", "IsCopyOf",
            "JoinText", "Less", "LessOrEqual", "LoadScene", "Multiply", "Not", "NotEqual", "Number", "OnContactEnter", "OnStart",
            "OnTriggerEnter", "OnUpdate", "Or", "QuitGame", "RaiseCustomEvent", "RaiseCustomEventById", "ReloadScene", "SameObject", "Sequence", "SetActive",
            "SetGraphVariable", "SetPaused", "SetSceneVariable", "SetText", "Subtract", "Text", "Wait",
        ];

        Assert.Equal(stored, UnitRegistry.WithStandardUnits().Types.Select(type => type.Name));
    }

    [Fact]
    public void A_runtime_compiles_graphs_unless_told_not_to() =>
        Assert.True(new Cannonade.Graphs.GraphRuntime(UnitRegistry.WithStandardUnits()).CompilesFlows);

    [Fact]
    public void A_type_without_a_catalogue_entry_or_a_name_taken_twice_is_refused()
    {
        var registry = UnitRegistry.WithStandardUnits();

        Assert.Throws<InvalidOperationException>(() => registry.Register("Uncatalogued", () => new Uncatalogued()));
        // SendProbe registers under a free name in the first test, so the clash with the standard
        // Branch is what causes this refusal.
        Assert.Throws<InvalidOperationException>(() => registry.Register("Branch", () => new SendProbe([])));
    }
}
