namespace Cannonade.Game.Tests.Destruction;

using System.Numerics;
using Cannonade.Engine.Physics;
using Cannonade.Engine.Rendering;
using Cannonade.Game.Destruction;

/// <summary>
/// Blocks take damage from the impacts they take, crack at half health and break at none: into
/// pieces that fade and go, or into dust for glass, never more pieces at once than the cap.
/// </summary>
public sealed class BreakageTests
{
    [Fact]
    public void A_hit_that_shatters_a_glass_pane_leaves_a_stone_block_whole()
    {
        using var world = new BreakageWorld(
            BreakageWorld.Block("glass", "glass", 0, 0.5f) + "," + BreakageWorld.Block("stone", "stone", 20, 0.5f));
        world.Throw(new Vector3(-3, 0.5f, 0), new Vector3(12, 0, 0));
        world.Throw(new Vector3(17, 0.5f, 0), new Vector3(12, 0, 0));
        world.Frames(60);

        Assert.Null(world.Scene.Find("glass"));
        Assert.Empty(world.PiecesOf("glass"));
        var stone = world.MaterialOf("stone");
        Assert.InRange(stone.Health, 0.01f, stone.Properties.Strength - 0.01f);
        Assert.Equal(1, world.Breakage.BlocksBroken);
        Assert.Equal(world.Materials[MaterialKind.Glass].Points, world.Breakage.Points);
    }

    [Fact]
    public void A_hit_on_a_column_damages_the_block_struck_and_a_heavy_fall_the_block_landed_on_not_the_blocks_below()
    {
        // A wood column of three, struck at its top as a lobbed ball comes down, and a stone block
        // dropped onto a lone crate from four units up.
        using var world = new BreakageWorld(string.Join(',',
            BreakageWorld.Block("bottom", "wood", 0, 0.5f),
            BreakageWorld.Block("middle", "wood", 0, 1.5f),
            BreakageWorld.Block("top", "wood", 0, 2.5f),
            BreakageWorld.Block("landing", "wood", 10, 0.5f),
            BreakageWorld.Block("weight", "stone", 10, 5f)));
        world.Throw(new Vector3(-2, 4.5f, 0), new Vector3(4.5f, -4.5f, 0));
        world.Frames(90);

        var strength = world.Materials[MaterialKind.Wood].Strength;
        Assert.True(world.MaterialOf("top").IsCracked, "the block struck takes the blow");
        // The blow pushes down through the column, and the column rocks on its corner: neither is a hit.
        Assert.InRange(world.MaterialOf("middle").Health, 0.9f * strength, strength);
        Assert.InRange(world.MaterialOf("bottom").Health, 0.9f * strength, strength);
        Assert.True(world.Scene.Find("landing") is null || world.MaterialOf("landing").IsCracked, "a stone landing from four units cracks the crate");
    }

    [Fact]
    public void Damage_adds_up_over_hits_until_the_block_cracks_and_then_breaks_into_pieces()
    {
        using var world = new BreakageWorld(BreakageWorld.Block("crate", "wood", 0, 0.5f));
        var crate = world.MaterialOf("crate");
        var healthAfter = new List<float>();
        for (var hit = 0; hit < 6 && world.Scene.Find("crate") is not null; hit++)
        {
            // Gentle hits from the left, each about a third of a crate's strength.
            var ball = world.Throw(world.Scene.Find("crate")!.Position - new Vector3(2, 0, 0), new Vector3(5, 0, 0));
            world.Frames(40);
            world.Scene.Destroy(ball);
            world.Frames(1);
            healthAfter.Add(crate.Health);
        }

        Assert.True(healthAfter.Count >= 3, "one hit should not break a crate: " + string.Join(", ", healthAfter));
        Assert.True(healthAfter[0] < crate.Properties.Strength, "the first hit does damage");
        Assert.Equal(healthAfter.OrderDescending(), healthAfter);
        Assert.Equal(0f, healthAfter[^1]);
        Assert.InRange(world.PiecesOf("crate").Count(), 2, 4);
    }

    [Fact]
    public void Cracks_show_from_half_health()
    {
        using var world = new BreakageWorld(BreakageWorld.Block("crate", "wood", 0, 0.5f));
        var crate = world.MaterialOf("crate");
        var strength = crate.Properties.Strength;

        Assert.False(crate.TakeDamage(strength * 0.49f));
        Assert.False(crate.IsCracked);
        Assert.False(crate.TakeDamage(strength * 0.02f));
        Assert.True(crate.IsCracked);
        Assert.True(crate.TakeDamage(strength));
        Assert.True(crate.IsBroken);
    }

    [Fact]
    public void Pieces_are_bodies_for_a_while_then_fade_and_are_removed()
    {
        using var world = new BreakageWorld(BreakageWorld.Block("crate", "wood", 0, 0.5f, 2, 1), """ "pieceSeconds": 1, "fadeSeconds": 0.5 """);
        world.Throw(new Vector3(-3, 0.5f, 0), new Vector3(30, 0, 0));
        world.Frames(10);
        var pieces = world.PiecesOf("crate").ToList();
        Assert.InRange(pieces.Count, 2, 4);
        Assert.All(pieces, piece => Assert.True(piece.GetComponent<RigidBody>()!.IsAwake));
        Assert.All(pieces, piece => Assert.Equal(255, piece.GetComponent<Renderer>()!.Color.A));

        world.Frames(65);
        Assert.All(pieces, piece => Assert.InRange(piece.GetComponent<Renderer>()!.Color.A, (byte)1, (byte)254));

        world.Frames(30);
        Assert.Empty(world.PiecesOf("crate"));
        Assert.Equal(0, world.Breakage.LivePieces);
    }

    [Fact]
    public void A_chain_of_breaks_never_has_more_pieces_alive_than_the_cap()
    {
        // A row of weakened crates, hit hard at one end: they break one into the next.
        var row = string.Join(",", Enumerable.Range(0, 12).Select(i => BreakageWorld.Block($"crate{i}", "wood", i * 1.02f, 0.5f)));
        using var world = new BreakageWorld(row, """ "maximumPieces": 7 """);
        for (var i = 0; i < 12; i++)
        {
            world.MaterialOf($"crate{i}").TakeDamage(world.MaterialOf($"crate{i}").Properties.Strength - 0.7f);
        }

        world.Throw(new Vector3(-3, 0.5f, 0), new Vector3(40, 0, 0));
        var most = 0;
        for (var frame = 0; frame < 120; frame++)
        {
            world.Frames(1);
            most = Math.Max(most, world.Breakage.LivePieces);
            Assert.InRange(world.Breakage.LivePieces, 0, 7);
        }

        Assert.True(world.Breakage.BlocksBroken >= 4, $"{world.Breakage.BlocksBroken} broken");
        Assert.InRange(most, 2, 7);
    }
}
