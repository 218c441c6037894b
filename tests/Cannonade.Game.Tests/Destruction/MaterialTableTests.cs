/*
 * Builds a valid materials text with Table, spoils it in one way per case, and checks that
 * MaterialTable.Read reports the right place. Other tests load the shipped file to check the facts
 * the game relies on, and try a path that does not exist. The last test places a block in a
 * BreakageWorld and reads what its Material did to the body and collider.
 */
namespace Cannonade.Game.Tests.Destruction;

using Cannonade.Engine.Loading;
using Cannonade.Engine.Physics;
using Cannonade.Game.Destruction;
using Cannonade.Game.Tests.Content;

/// <summary>The materials file is read strictly, and a block's material sets its mass, friction and restitution.</summary>
public sealed class MaterialTableTests
{
    /// <summary>
    /// Shared by all entries that Table writes. The broken cases replace exact snippets of this
    /// text, so a change in spacing or value here must be made there too, or the replacement finds
    /// nothing and the file stays valid.
    /// </summary>
    private const string Values = """ "density": 1, "friction": 0.5, "restitution": 0.1, "strength": 5, "breaksInto": "pieces", "points": 10 """;

    /// <summary>
    /// Each row holds a label, the file text and a fragment of the expected message. A replacement
    /// inside Values spoils every material at once, so those rows expect only the end of the path
    /// and name no material.
    /// </summary>
    public static TheoryData<string, string, string> BrokenFiles => new()
    {
        { "a material left out", Table(except: "rubber"), "$.materials: material 'rubber' is missing" },
        { "an unknown material", Table(extra: $$""", "cheese": { {{Values}} }"""), "$.materials.cheese: unknown material 'cheese'" },
        { "a number for a name", Table(extra: $$""", "1": { {{Values}} }"""), "$.materials.1: unknown material '1'" },
        { "an unknown key", Table().Replace("\"points\": 10", "\"points\": 10, \"colour\": 1", StringComparison.Ordinal), ".colour: unknown key 'colour'" },
        { "a negative strength", Table().Replace("\"strength\": 5", "\"strength\": -1", StringComparison.Ordinal), ".strength: " },
        { "an unknown break", Table().Replace("\"pieces\"", "\"confetti\"", StringComparison.Ordinal), ".breaksInto: expected one of: nothing, pieces, dust; found 'confetti'" },
        { "a newer format", Table().Replace("\"format\": 1", "\"format\": 2", StringComparison.Ordinal), "$.format: expected format 1, found 2" },
    };

    [Fact]
    public void The_shipped_file_gives_every_material_its_values_and_glass_is_the_weakest_breakable()
    {
        var table = MaterialTable.Load(Path.Combine(GameWorld.ScenesFolder, "..", MaterialTable.FileName));
        var breakable = Enum.GetValues<MaterialKind>().Where(kind => table[kind].Breaks).ToList();

        // The list follows the order of the enum's values, so reordering MaterialKind would change
        // it even with the same file.
        Assert.Equal([MaterialKind.Wood, MaterialKind.Glass, MaterialKind.Stone], breakable);
        Assert.Equal(MaterialKind.Glass, breakable.MinBy(kind => table[kind].Strength));
        Assert.Equal(BreakResult.Dust, table[MaterialKind.Glass].BreaksInto);
        Assert.Equal(1f, table[MaterialKind.Rubber].Restitution);
    }

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void A_broken_file_fails_in_one_line_naming_the_place(string name, string text, string expected)
    {
        // The second argument names the source and must come back as the prefix of the message.
        var error = Assert.Throws<SceneLoadException>(() => MaterialTable.Read(text, "materials.json"));

        Assert.Contains(expected, error.Message, StringComparison.Ordinal);
        Assert.StartsWith("materials.json: ", error.Message, StringComparison.Ordinal);
        Assert.DoesNotContain('\n', error.Message);
        Assert.False(string.IsNullOrEmpty(name));
    }

    [Fact]
    public void A_missing_file_fails_naming_it()
    {
        // The failure must arrive as a SceneLoadException, like a fault in the content, and not as
        // a bare file system exception.
        var error = Assert.Throws<SceneLoadException>(() => MaterialTable.Load("/nowhere/materials.json"));

        Assert.Contains("/nowhere/materials.json", error.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Mass is density times the block's size, with a depth of 1. Wood at 2 by 1 weighs 1.2, so its
    /// density is 0.6; metal at 0.5 by 2 has an area of 1, so its mass of 5 equals its density.
    /// </summary>
    [Theory]
    [InlineData("wood", 2, 1, 1.2f)]
    [InlineData("stone", 1, 1, 2.5f)]
    [InlineData("metal", 0.5f, 2, 5f)]
    public void A_material_sets_its_block_mass_from_density_and_size_and_its_surface(string kind, float width, float height, float mass)
    {
        using var world = new BreakageWorld(BreakageWorld.Block("block", kind, 0, 2, width, height));
        var block = world.Scene.Find("block")!;
        var material = block.GetComponent<Material>()!;

        // Compared to four decimals because the product is rounded in floating point. Friction and
        // restitution are taken over unchanged, so they are compared exactly.
        Assert.Equal(mass, block.GetComponent<RigidBody>()!.Mass, 4);
        Assert.Equal(material.Properties.Friction, block.GetComponent<BoxCollider>()!.Friction);
        Assert.Equal(material.Properties.Restitution, block.GetComponent<BoxCollider>()!.Restitution);
    }

    /// <summary>
    /// Writes one entry per MaterialKind, so a new kind is included by itself. The default for the
    /// left-out name matches none and keeps them all; extra text follows the last entry and must
    /// start with a comma.
    /// </summary>
    private static string Table(string except = "", string extra = "")
    {
        var entries = Enum.GetNames<MaterialKind>().Select(n => n.ToLowerInvariant()).Where(n => n != except).Select(n => $$""" "{{n}}": { {{Values}} }""");
        return $$"""{ "format": 1, "impactFloor": 0.5, "materials": { {{string.Join(",", entries)}}{{extra}} } }""";
    }
}
