namespace Cannonade.Window;

/// <summary>What a <see cref="DrawStep"/> draws.</summary>
internal enum DrawStepKind
{
    /// <summary>A renderer's shape.</summary>
    Shape,

    /// <summary>A button's plate and label.</summary>
    Button,

    /// <summary>A text label.</summary>
    Label,

    /// <summary>The sparks and flashes of the world: over the play field, under the interface.</summary>
    WorldEffects,
}
