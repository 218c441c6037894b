namespace Cannonade.Feedback;

using System.Numerics;

/// <summary>One effect to start this frame: its kind, where in world units, and how strong from 0 to 1.</summary>
internal readonly record struct EffectSpawn(EffectKind Kind, Vector3 Point, float Strength);
