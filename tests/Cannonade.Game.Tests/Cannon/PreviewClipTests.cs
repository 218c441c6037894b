/*
 * Compares the number of preview dots PreviewClip leaves visible with a slower sweep written out
 * here by plain geometry. Each test builds a CannonHarness with obstacles in its scene text, runs
 * a frame, presses the pointer, and holds it for one more frame before reading any result.
 * ExpectedVisible then walks from the cannon through the dots, asking Touches about each sampled
 * ball position, and AssertShownThenHidden checks the dots' renderers against the same count. The
 * last test changes the walls while the aim is held and compares counts within one run.
 */
namespace Cannonade.Game.Tests.Cannon;

using System.Globalization;
using System.Numerics;
using System.Text;
using Cannonade.Engine.Physics;
using Cannonade.Engine.Rendering;
using Cannonade.Engine.Scenes;
using Cannonade.Game.Cannon;

public sealed class PreviewClipTests
{
    // The ball of the harness, and the points each gap is checked at.
    private const float BallRadius = 0.1f;
    /// <summary>
    /// Samples fall at 1/6, 2/6 up to 6/6 of a gap. The start of a gap is left out because it is
    /// the end of the gap before; for the first gap it is the cannon itself.
    /// </summary>
    private const int SamplesPerGap = 6;

    /// <summary>
    /// The leading comma lets this component follow others in the cannon's JSON list.
    /// </summary>
    private const string Clip = """, { "type": "PreviewClip" }""";

    /// <summary>
    /// The second value is the exact number of visible dots, 30 being all of them. With -1 the
    /// sweep supplies the number, and the test asks only that it lies strictly between none and
    /// all.
    /// </summary>
    [Theory]
    [InlineData("", 30)] // nothing in the way
    [InlineData("""{ "id": "wall", "position": [0, 0, 0], "components": [ { "type": "BoxCollider", "fields": { "size": [0.2, 10, 1] } } ] }""", -1)]
    [InlineData("""{ "id": "wall", "position": [0, 0, 0], "components": [ { "type": "BoxCollider", "fields": { "size": [0.2, 10, 1], "isTrigger": true } } ] }""", 30)] // a trigger is no solid
    [InlineData("""{ "id": "wall", "position": [0, 0, 0], "active": false, "components": [ { "type": "BoxCollider", "fields": { "size": [0.2, 10, 1] } } ] }""", 30)]
    [InlineData("""{ "id": "wall", "position": [1.4, 0.4, 0], "rotation": [0, 0, 40], "components": [ { "type": "BoxCollider", "fields": { "size": [3, 0.1, 1] } } ] }""", -1)] // turned into the path
    [InlineData("""{ "id": "rock", "position": [-1, -0.7, 0], "components": [ { "type": "SphereCollider", "fields": { "radius": 0.5 } } ] }""", -1)]
    [InlineData("""{ "id": "rock", "position": [4, -4, 0], "components": [ { "type": "SphereCollider", "fields": { "radius": 0.5 } } ] }""", 30)] // far off the path
    public void Clip_hides_the_dots_from_the_first_touch_on(string obstacle, int visible)
    {
        // The separating comma is added only when there is an obstacle, so the empty case adds
        // nothing to the object list.
        using var game = new CannonHarness(extraObjects: obstacle.Length > 0 ? ", " + obstacle : "", cannonExtras: Clip);
        game.Frame();
        game.Frame(900, 100, down: true);
        game.Frame(900, 100);

        // Taken after the frames have run, since the sweep reads the dots' current positions.
        var expected = ExpectedVisible(game);
        Assert.Equal(expected, Clipped(game).VisibleDots);
        if (visible >= 0)
        {
            Assert.Equal(visible, expected);
        }
        else
        {
            // Keeps the case meaningful: if the obstacle missed the path, both sides would agree
            // on 30 and nothing would have been clipped.
            Assert.InRange(expected, 1, 29);
        }

        // VisibleDots is only a number; this checks that the renderers were switched to match it.
        AssertShownThenHidden(game, expected);
    }

    [Theory]
    [InlineData(900, 100)]
    [InlineData(700, 300)]
    [InlineData(950, 450)]
    [InlineData(600, 50)]
    public void Clip_among_many_blocks_matches_a_sweep_of_every_collider(float x, float y)
    {
        // The fixed seed repeats the same field of blocks, so the four aims differ only in the
        // pointer.
        using var game = new CannonHarness(extraObjects: ManyBlocks(seed: 7, count: 600), cannonExtras: Clip);
        game.Frame();
        game.Frame(x, y, down: true);
        game.Frame(x, y);

        var expected = ExpectedVisible(game);
        // Zero is allowed here, as a block may lie in the very first gap. 30 is not, because then
        // no block would have been met.
        Assert.InRange(expected, 0, 29);
        Assert.Equal(expected, Clipped(game).VisibleDots);
        AssertShownThenHidden(game, expected);
    }

    [Fact]
    public void Clip_follows_walls_that_turn_off_join_and_go()
    {
        const string Wall = """, { "id": "wall", "position": [0, 0, 0], "components": [ { "type": "BoxCollider", "fields": { "size": [0.2, 10, 1] } } ] }""";
        using var game = new CannonHarness(extraObjects: Wall, cannonExtras: Clip);
        game.Frame();
        game.Frame(900, 100, down: true);
        game.Frame(900, 100);
        var clip = Clipped(game);
        var wall = game.Scene.Find("wall")!;
        // The count with the wall in place is the baseline that the later steps must return to
        // exactly.
        var clipped = clip.VisibleDots;
        Assert.InRange(clipped, 1, 29);

        // The pointer stays where it was throughout, so a change in the count can come only from
        // the wall.
        wall.SetActive(false);
        game.Frame(900, 100);
        Assert.Equal(30, clip.VisibleDots);

        wall.SetActive(true);
        game.Frame(900, 100);
        Assert.Equal(clipped, clip.VisibleDots);

        // A copy that joins mid-aim is in the way from the next frame on, and leaves with it.
        var copy = game.Scene.Instantiate(wall);
        // Destroying the wall before the next frame leaves the copy as the only thing that can
        // clip. An unchanged count therefore shows that the copy was noticed.
        game.Scene.Destroy(wall);
        game.Frame(900, 100);
        Assert.Equal(clipped, clip.VisibleDots);

        game.Scene.Destroy(copy);
        game.Frame(900, 100);
        Assert.Equal(30, clip.VisibleDots);
    }

    private static PreviewClip Clipped(CannonHarness game) => game.Cannon.GetComponent<PreviewClip>()!;

    /// <summary>
    /// With a count of 3, dots 0 to 2 must be enabled and dots 3 to 29 disabled. Comparing whole
    /// sequences also requires exactly 30 points.
    /// </summary>
    private static void AssertShownThenHidden(CannonHarness game, int visible)
    {
        var dots = game.Points.Select(point => point.GetComponent<Renderer>()!.Enabled).ToArray();
        Assert.Equal(Enumerable.Range(0, 30).Select(k => k < visible), dots);
    }

    // Every gap from the cannon through the dots, checked at each point against every active solid
    // collider of the scene but the balls: the sweep the preview must agree with, however it gets there.
    private static int ExpectedVisible(CannonHarness game)
    {
        // The cannon is left out because the path starts at its own position. Each collider is
        // paired with its owner, which holds the position and rotation Touches needs.
        var solids = game.Scene.Objects
            .Where(o => o.IsActive && !o.IsDestroyed && o.TemplateId != "ball" && o != game.Cannon)
            .SelectMany(o => o.Components.OfType<Collider>().Where(c => !c.IsTrigger).Select(c => (Owner: o, Collider: c)))
            .ToList();
        var from = Flat(game.Cannon.Position);
        var visible = 0;
        foreach (var point in game.Points)
        {
            var to = Flat(point.Position);
            for (var sample = 1; sample <= SamplesPerGap; sample++)
            {
                // The cast matters: integer division would give 0 for samples 1 to 5 and test the
                // start of the gap again and again.
                var centre = Vector2.Lerp(from, to, sample / (float)SamplesPerGap);
                if (solids.Any(solid => Touches(solid.Owner, solid.Collider, centre)))
                {
                    // A touch anywhere in a gap hides the dot at its end and all later ones. A
                    // first touch in the third gap returns 2.
                    return visible;
                }
            }

            visible++;
            from = to;
        }

        return visible;
    }

    /// <summary>
    /// Tells whether a ball centred here overlaps or just touches the collider, in the XY plane
    /// only. A rock of radius 0.5 is touched from 0.6 away, the ball's 0.1 included.
    /// </summary>
    private static bool Touches(SceneObject owner, Collider collider, Vector2 centre)
    {
        var offset = centre - Flat(owner.Position);
        if (collider is SphereCollider sphere)
        {
            return offset.Length() <= sphere.Radius + BallRadius;
        }

        // Anything that is not a sphere is taken for a box, so another collider type in a test
        // scene would throw here.
        var box = (BoxCollider)collider;
        // Turning the offset back by the owner's angle lets the box be treated as upright. For a
        // box turned 90 degrees, the offset (0, 1) becomes (1, 0), a point along the box's own x
        // axis.
        var (sine, cosine) = MathF.SinCos(-owner.Rotation.Z * (MathF.PI / 180f));
        var local = new Vector2((offset.X * cosine) - (offset.Y * sine), (offset.X * sine) + (offset.Y * cosine));
        var half = new Vector2(box.Size.X, box.Size.Y) * 0.5f;
        // Clamping gives the nearest point of the box, which is the centre itself when it lies
        // inside, so the distance is then 0. Squared lengths spare a square root.
        return Vector2.DistanceSquared(local, Vector2.Clamp(local, -half, half)) <= BallRadius * BallRadius;
    }

    private static Vector2 Flat(Vector3 point) => new(point.X, point.Y);

    // Small blocks and rocks strewn over the right half of the view, turned every way, some of them triggers.
    private static string ManyBlocks(int seed, int count)
    {
        // All values come from this one generator in a fixed order, so adding or moving a draw
        // changes every block after it.
        var random = new Random(seed);
        var text = new StringBuilder();
        for (var i = 0; i < count; i++)
        {
            var x = F((random.NextSingle() * 9f) - 1f);
            var y = F((random.NextSingle() * 9f) - 4.5f);
            var turn = F(random.NextSingle() * 360f);
            // About one in four is a rock with a radius from 0.02 to 0.08. The rest are boxes with
            // sides from 0.02 to 0.12, and about one box in eight is a trigger.
            var collider = random.Next(4) == 0
                ? $$"""{ "type": "SphereCollider", "fields": { "radius": {{F(0.02f + (random.NextSingle() * 0.06f))}} } }"""
                : $$"""{ "type": "BoxCollider", "fields": { "size": [{{F(0.02f + (random.NextSingle() * 0.1f))}}, {{F(0.02f + (random.NextSingle() * 0.1f))}}, 1], "isTrigger": {{(random.Next(8) == 0 ? "true" : "false")}} } }""";
            text.Append(CultureInfo.InvariantCulture, $$""", { "id": "block{{i}}", "position": [{{x}}, {{y}}, 0], "rotation": [0, 0, {{turn}}], "components": [ {{collider}} ] }""");
        }

        return text.ToString();
    }

    /// <summary>
    /// The invariant culture keeps the decimal point a point on any machine; a decimal comma would
    /// split the number in the JSON.
    /// </summary>
    private static string F(float value) => value.ToString("R", CultureInfo.InvariantCulture);
}
