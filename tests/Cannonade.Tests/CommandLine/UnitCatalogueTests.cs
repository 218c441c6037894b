/*
 * Checks the text listing of the registered units against the registry it was written from, and
 * against what the host prints for --units. Sections parses the listing back into categories,
 * units and lines, while ExpectedPorts works out the port lines independently by creating and
 * defining a unit of each type. The tests then compare the two, check the ordinal sorting, and pin
 * the notes for units whose ports depend on settings.
 */
namespace Cannonade.Tests.CommandLine;

using Cannonade.AdClient;
using Cannonade.Game;
using Cannonade.Graphs.Units;
using Cannonade.Session;
using Cannonade.Tests.Hosting;

public sealed class UnitCatalogueTests
{
    [Fact]
    public void Every_registered_unit_is_listed_once_under_its_category_with_its_titles_and_ports()
    {
        using var ads = new AdNetworkClient(new SimulatedNetworkSettings());
        var registry = GameComponents.CreateListingUnits(ads);
        var listed = Sections(UnitCatalogueListing.Write(registry));

        var categories = listed.Select(section => section.Category).ToList();
        // Sorting or removing duplicates must change nothing, so the categories are already in
        // ordinal order and none is repeated.
        Assert.Equal(categories.Order(StringComparer.Ordinal), categories);
        Assert.Equal(categories.Distinct(StringComparer.Ordinal), categories);
        foreach (var type in registry.Types)
        {
            // The dash after the name keeps a type from also matching the heading of another type
            // whose name merely begins with its own.
            var headings = listed.SelectMany(section => section.Units.Where(unit => unit.Heading.StartsWith(type.Name + " — ", StringComparison.Ordinal))).ToList();
            var unit = Assert.Single(headings);
            Assert.Equal($"{type.Name} — {type.Catalogue.Surtitle} / {type.Catalogue.ShortTitle}", unit.Heading);
            Assert.Contains(unit, listed.Single(section => section.Category == type.Catalogue.Category).Units);
            // Lines that open with a parenthesis are notes, not ports. For a unit that can't be
            // defined without settings the expected list is empty, so notes are all it may have.
            Assert.Equal(ExpectedPorts(type), unit.Lines.Where(line => !line.StartsWith('(')).ToList());
        }

        foreach (var section in listed)
        {
            var names = section.Units.Select(unit => unit.Heading).ToList();
            Assert.Equal(names.Order(StringComparer.Ordinal), names);
        }
    }

    [Fact]
    public void A_unit_whose_ports_come_from_its_settings_says_so()
    {
        using var ads = new AdNetworkClient(new SimulatedNetworkSettings());
        var listed = Sections(UnitCatalogueListing.Write(GameComponents.CreateListingUnits(ads))).SelectMany(section => section.Units).ToList();

        var dictionary = listed.Single(unit => unit.Heading.StartsWith("BuildDictionary ", StringComparison.Ordinal));
        // Sections has already cut the indentation, so the note is trimmed to match. A default of
        // null is still printed, which tells value0 from key0, an input with no default.
        Assert.Equal([UnitCatalogueListing.SettingsNote.Trim(), "in  value  key0: Any", "in  value  value0: Any = null", "out value  dictionary: OrderedDictionary"], dictionary.Lines);
        var variable = listed.Single(unit => unit.Heading.StartsWith("GetGraphVariable ", StringComparison.Ordinal));
        Assert.Equal([UnitCatalogueListing.NeedsSettingsNote.Trim()], variable.Lines);
        var branch = listed.Single(unit => unit.Heading.StartsWith("Branch ", StringComparison.Ordinal));
        Assert.DoesNotContain(branch.Lines, line => line.StartsWith('('));
    }

    [Fact]
    public void The_host_prints_the_catalogue_and_exits_0()
    {
        var (exitCode, output) = HostProcess.Run(["--units"], TimeSpan.FromMinutes(2));

        Assert.Equal(0, exitCode);
        // The comparison is exact, so anything else the host wrote to this output would fail it.
        Assert.Equal(GameSession.UnitCatalogue(), output);
    }

    // The port lines a fresh, defined unit of the type gives, kinds in listing order and each in declaration order.
    private static List<string> ExpectedPorts(UnitType type)
    {
        var unit = type.Create();
        try
        {
            // Only the three exception types below count as missing settings; any other one fails
            // the test.
            unit.Define();
        }
        catch (Exception exception) when (exception is NullReferenceException or InvalidOperationException or ArgumentException)
        {
            // Its ports need the settings of a graph entry; the listing shows none.
            return [];
        }

        // Type names and default texts come from the listing's own helpers, so this settles which
        // ports are listed and in what order; the literal lines expected for BuildDictionary pin
        // the spelling.
        return
        [
            .. unit.ControlInputs.Select(port => $"in  control  {port.Key}"),
            .. unit.ControlOutputs.Select(port => $"out control  {port.Key}"),
            .. unit.ValueInputs.Select(port => $"in  value  {port.Key}: {UnitCatalogueListing.ValueTypeName(port.ValueType)}"
                + (port.HasDefault ? $" = {UnitCatalogueListing.DefaultText(port.DefaultValue)}" : string.Empty)),
            .. unit.ValueOutputs.Select(port => $"out value  {port.Key}: {UnitCatalogueListing.ValueTypeName(port.ValueType)}"),
        ];
    }

    // Splits the listing by its indentation: headings at 0, units at 2, their lines at 4.
    private static List<(string Category, List<(string Heading, List<string> Lines)> Units)> Sections(string listing)
    {
        var sections = new List<(string Category, List<(string Heading, List<string> Lines)> Units)>();
        foreach (var line in listing.Split('\n').Where(line => line.Length > 0))
        {
            // The deeper indentation must be tested first, because a line with four spaces also
            // starts with two.
            if (line.StartsWith("    ", StringComparison.Ordinal))
            {
                // Lines go to the latest unit of the latest section, so a heading must come before
                // them or the index throws. Only the indentation is cut: "    in  value  key0:
                // Any" keeps its inner double spaces.
                sections[^1].Units[^1].Lines.Add(line[4..]);
            }
            else if (line.StartsWith("  ", StringComparison.Ordinal))
            {
                sections[^1].Units.Add((line[2..], []));
            }
            else
            {
                sections.Add((line, []));
            }
        }

        return sections;
    }
}
