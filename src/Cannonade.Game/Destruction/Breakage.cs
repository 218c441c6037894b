namespace Cannonade.Game.Destruction;

using System.Numerics;
using Cannonade.Engine.Components;
using Cannonade.Engine.Physics;
using Cannonade.Engine.Rendering;
using Cannonade.Engine.Scenes;
using Cannonade.Game.Levels;
using Cannonade.Graphs;

/// <summary>
/// Breaks the level's blocks (scene type "Breakage", one per level). Every frame it reads the hard
/// contacts of the physics steps since the last (<see cref="PhysicsWorld.ContactImpulses"/>): each
/// impact of at least the materials' floor takes its impulse off the health of a <see cref="Material"/>
/// block and of a <see cref="Target"/> in it. A block whose health runs out is destroyed and becomes
/// 2 to 4 pieces (more for a harder blow), which fall as real bodies for <see cref="PieceSeconds"/>,
/// then fade over <see cref="FadeSeconds"/> and go; glass turns to dust, which only the host draws.
/// At most <see cref="MaximumPieces"/> pieces live at once: past that a break makes dust, so a chain
/// of breaks costs a bounded frame. Each break raises <see cref="BrokenEvent"/> on this object with
/// the block, its material's name, its points and the pieces made, which puts it in the trace.
/// Pieces never break again. Main thread only.
/// </summary>
public sealed class Breakage(MaterialTable table, GraphRuntime graphs) : Behaviour
{
    /// <summary>The event each break raises on the breakage object.</summary>
    public const string DefaultBrokenEvent = "Block Broken";

    private readonly List<SceneObject> pieces = [];
    private readonly List<(SceneObject Block, float Overkill)> breaking = [];
    private readonly object?[] eventArguments = new object?[4];
    private long nextReport;

    /// <summary>The most pieces alive at once.</summary>
    [SceneField("maximumPieces", Minimum = 0, Maximum = 500)]
    public int MaximumPieces { get; set; } = 48;

    /// <summary>Game seconds a piece stays solid before it fades.</summary>
    [SceneField("pieceSeconds", Minimum = 0.1, Maximum = 60)]
    public float PieceSeconds { get; set; } = 3f;

    /// <summary>Game seconds a piece takes to fade out, after which it is gone.</summary>
    [SceneField("fadeSeconds", Minimum = 0.05, Maximum = 10)]
    public float FadeSeconds { get; set; } = 0.5f;

    /// <summary>The custom event raised on this object for each break.</summary>
    [SceneField("brokenEvent", MaximumLength = 100)]
    public string BrokenEvent { get; set; } = DefaultBrokenEvent;

    /// <summary>Pieces alive now.</summary>
    public int LivePieces => pieces.Count;

    /// <summary>Blocks broken so far.</summary>
    public int BlocksBroken { get; private set; }

    /// <summary>The points of the blocks broken so far.</summary>
    public int Points { get; private set; }

    /// <summary>Breaks <paramref name="block"/> at the next frame as a blow far past its health would (the most pieces): for benchmarks of a breaking frame.</summary>
    internal void BreakNextFrame(SceneObject block) => breaking.Add((block, 2f));

    /// <inheritdoc />
    protected override void Start() => nextReport = Scene.Physics.ContactImpulses.Count;

    /// <inheritdoc />
    protected override void Update()
    {
        AgePieces();
        ReadImpacts();
        for (var i = 0; i < breaking.Count; i++)
        {
            Break(breaking[i].Block, breaking[i].Overkill);
        }

        breaking.Clear();
    }

    /// <inheritdoc />
    protected override Component CopyForInstance() => new Breakage(table, graphs)
    {
        MaximumPieces = MaximumPieces,
        PieceSeconds = PieceSeconds,
        FadeSeconds = FadeSeconds,
        BrokenEvent = BrokenEvent,
    };

    private void ReadImpacts()
    {
        var reports = Scene.Physics.ContactImpulses;
        // A reader that fell behind the ring (a long stall) reads on from the oldest held.
        for (var number = Math.Max(nextReport, reports.Oldest); number < reports.Count; number++)
        {
            var report = reports[number];
            if (report.Impulse >= table.ImpactFloor)
            {
                Hit(report.A, report.Impulse, report.Point);
                Hit(report.B, report.Impulse, report.Point);
            }
        }

        nextReport = reports.Count;
    }

    private void Hit(SceneObject hit, float impulse, Vector3 point)
    {
        if (hit.IsDestroyed)
        {
            return;
        }

        if (hit.GetComponent<Material>() is { } material)
        {
            var healthBefore = material.Health;
            if (material.TakeDamage(impulse))
            {
                breaking.Add((hit, (impulse - healthBefore) / material.Properties.Strength));
            }
        }

        hit.GetComponent<Target>()?.TakeHit(impulse, point);
    }

    private void Break(SceneObject block, float overkill)
    {
        if (block.IsDestroyed)
        {
            return;
        }

        var material = block.GetComponent<Material>()!;
        var made = 0;
        if (material.Properties.BreaksInto == BreakResult.Pieces)
        {
            // A blow well past what was left of its health splits the block finer.
            var wanted = overkill >= 1.5f ? 4 : overkill >= 0.5f ? 3 : 2;
            var room = MaximumPieces - pieces.Count;
            made = room >= 2 ? Math.Min(wanted, room) : 0;
        }

        for (var i = 0; i < made; i++)
        {
            pieces.Add(MakePiece(block, i, made));
        }

        Scene.Destroy(block);
        BlocksBroken++;
        Points += material.Properties.Points;
        if (BrokenEvent.Length > 0)
        {
            eventArguments[0] = block;
            eventArguments[1] = material.Kind.ToString().ToLowerInvariant();
            eventArguments[2] = (double)material.Properties.Points;
            eventArguments[3] = (double)made;
            graphs.RaiseCustomEvent(SceneObject, BrokenEvent, eventArguments);
        }
    }

    // Piece i of count: halves or thirds along the block's longer side, or its four quarters.
    private SceneObject MakePiece(SceneObject block, int index, int count)
    {
        var piece = Scene.Instantiate(block);
        var size = block.GetComponent<BoxCollider>()?.Size ?? Vector3.One;
        var wide = size.X >= size.Y;
        Vector2 cells = count == 4 ? new(2, 2) : wide ? new(count, 1) : new(1, count);
        var column = count == 4 ? index % 2 : wide ? index : 0;
        var row = count == 4 ? index / 2 : wide ? 0 : index;
        var cell = new Vector3(size.X / cells.X, size.Y / cells.Y, size.Z);
        var local = new Vector2(((column + 0.5f) * cell.X) - (size.X / 2f), ((row + 0.5f) * cell.Y) - (size.Y / 2f));
        var turn = block.Rotation.Z * MathF.PI / 180f;
        var offset = new Vector2((local.X * MathF.Cos(turn)) - (local.Y * MathF.Sin(turn)), (local.X * MathF.Sin(turn)) + (local.Y * MathF.Cos(turn)));

        // A little smaller than its cell, so neighbouring pieces do not start pressed together.
        var pieceSize = new Vector3(cell.X * 0.94f, cell.Y * 0.94f, cell.Z);
        if (piece.GetComponent<BoxCollider>() is { } collider)
        {
            collider.Size = pieceSize;
        }

        if (piece.GetComponent<Renderer>() is { } renderer)
        {
            renderer.Size = pieceSize with { Z = renderer.Size.Z };
        }

        piece.Position = block.Position + new Vector3(offset, 0f);
        var material = piece.GetComponent<Material>()!;
        material.BecomePiece(Scene.Clock.Time);
        material.Apply();
        if (piece.GetComponent<RigidBody>() is { } body && block.GetComponent<RigidBody>() is { } blockBody)
        {
            // Out from the break, and on with the block's own motion.
            var outward = offset.LengthSquared() > 0f ? Vector2.Normalize(offset) * 1.5f : Vector2.Zero;
            body.Velocity = blockBody.Velocity + new Vector3(outward, 0f);
        }

        return piece;
    }

    private void AgePieces()
    {
        var now = Scene.Clock.Time;
        for (var i = pieces.Count - 1; i >= 0; i--)
        {
            var piece = pieces[i];
            var age = (float)(now - piece.GetComponent<Material>()!.PieceMadeAt);
            if (piece.IsDestroyed || age >= PieceSeconds + FadeSeconds)
            {
                Scene.Destroy(piece);
                pieces.RemoveAt(i);
            }
            else if (age > PieceSeconds && piece.GetComponent<Renderer>() is { } renderer)
            {
                var left = 1f - ((age - PieceSeconds) / FadeSeconds);
                renderer.Color = renderer.Color with { A = (byte)Math.Clamp(MathF.Round(255f * left), 0f, 255f) };
            }
        }
    }
}
