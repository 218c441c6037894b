namespace Cannonade.Game.Destruction;

using Cannonade.Engine.Components;
using Cannonade.Engine.Physics;

/// <summary>
/// What a block is made of (scene type "Material"): when its object enters the scene, the
/// material's friction and restitution go to its colliders and its mass becomes density times the
/// first solid collider's volume, so a designer sets "kind" and tunes the values in the materials
/// file. A breakable material gives the block its health; <see cref="Breakage"/> takes it down by
/// the impacts the block takes and breaks the block when it reaches zero.
/// </summary>
public sealed class Material(MaterialTable table) : Component
{
    /// <summary>What the block is made of.</summary>
    [SceneField("kind")]
    public MaterialKind Kind { get; set; } = MaterialKind.Wood;

    /// <summary>The material's values.</summary>
    public MaterialProperties Properties => table[Kind];

    /// <summary>Health left, from the material's strength down to 0 (broken); 0 for a material that never breaks.</summary>
    public float Health { get; private set; }

    /// <summary>True for a piece of a broken block: it takes no damage and fades away.</summary>
    public bool IsPiece { get; private set; }

    /// <summary>True once health is at or below half: the block shows cracks.</summary>
    public bool IsCracked => Properties.Breaks && !IsPiece && Health <= Properties.Strength / 2f;

    /// <summary>True once health has run out.</summary>
    public bool IsBroken => Properties.Breaks && !IsPiece && Health <= 0f;

    /// <summary>The game time the piece was made at (pieces only).</summary>
    public double PieceMadeAt { get; private set; }

    /// <summary>Takes <paramref name="damage"/> off the health; true when this breaks the block.</summary>
    public bool TakeDamage(float damage)
    {
        if (!Properties.Breaks || IsPiece || Health <= 0f || damage <= 0f)
        {
            return false;
        }

        Health = MathF.Max(0f, Health - damage);
        return Health <= 0f;
    }

    /// <summary>Turns this copy of a broken block into a piece made at game time <paramref name="time"/>.</summary>
    internal void BecomePiece(double time)
    {
        IsPiece = true;
        Health = 0f;
        PieceMadeAt = time;
    }

    /// <inheritdoc />
    protected override void OnAddedToScene()
    {
        Health = Properties.Breaks ? Properties.Strength : 0f;
        Apply();
    }

    /// <summary>Gives the object's colliders and body the material's values; again after a piece is cut smaller.</summary>
    internal void Apply()
    {
        var properties = Properties;
        Collider? solid = null;
        for (var index = 0; index < SceneObject.Components.Count; index++)
        {
            var component = SceneObject.Components[index];
            if (component is Collider { IsTrigger: false } collider)
            {
                collider.Friction = properties.Friction;
                collider.Restitution = properties.Restitution;
                solid ??= collider;
            }
        }

        if (solid is not null && SceneObject.GetComponent<RigidBody>() is { } body)
        {
            body.Mass = (float)Math.Clamp(properties.Density * Volume(solid), RigidBody.MinimumMass, RigidBody.MaximumMass);
        }
    }

    private static float Volume(Collider collider) => collider switch
    {
        BoxCollider box => box.Size.X * box.Size.Y * box.Size.Z,
        SphereCollider sphere => 4f / 3f * MathF.PI * sphere.Radius * sphere.Radius * sphere.Radius,
        _ => 1f,
    };
}
