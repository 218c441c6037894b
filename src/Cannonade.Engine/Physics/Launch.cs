namespace Cannonade.Engine.Physics;

using System.Numerics;
using Cannonade.Engine.Scenes;

/// <summary>A body the game pushed with an impulse (a ball fired): where it was and the speed the push gave it.</summary>
public readonly record struct Launch(SceneObject Body, Vector3 Point, float Speed);
