namespace Cannonade.Window;

/// <summary>One thing to draw, in the order <see cref="DrawQueue.Steps"/> lists them.</summary>
/// <param name="Kind">Whether it is a shape, a button, a label or the world's effects.</param>
/// <param name="Index">Its place in <see cref="DrawQueue.Shapes"/>, <see cref="DrawQueue.Buttons"/> or <see cref="DrawQueue.Labels"/>; 0 for the effects.</param>
internal readonly record struct DrawStep(DrawStepKind Kind, int Index);
