namespace Cannonade.Engine.Physics;

using System.Numerics;
using Cannonade.Engine.Scenes;

/// <summary>
/// A hard contact in one physics step: the normal impulse the solver put between two objects in
/// the step, less what it put there the step before (so a resting load, which pushes the same every
/// step, is no impact), where at least <see cref="ContactImpulses.Floor"/>. Point is a contact point.
/// </summary>
public readonly record struct ContactImpulse(SceneObject A, SceneObject B, Vector3 Point, float Impulse);
