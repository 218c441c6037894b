namespace Cannonade.Engine.Physics;

using System.Numerics;
using Cannonade.Engine.Scenes;

/// <summary>
/// Two objects that began touching in a physics step: where (the faster body's centre) and how hard
/// (their relative speed in world units per second just before the solver pushed them apart).
/// </summary>
public readonly record struct ContactImpact(SceneObject A, SceneObject B, Vector3 Point, float Speed);
