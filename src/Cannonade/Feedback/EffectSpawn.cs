namespace Cannonade.Feedback;

using System.Numerics;

/// <summary>One effect to start this frame: its kind, where in world units, how strong from 0 to 1 (the points, for <see cref="EffectKind.Points"/>), and the colour of what broke.</summary>
internal readonly record struct EffectSpawn(EffectKind Kind, Vector3 Point, float Strength, Cannonade.Engine.Rendering.RgbaColor Color = default);
