namespace Cannonade.Studio.Editing;

using System.Numerics;

/// <summary>A line the editor draws while an edge snaps to another object's edge: from one world point to another.</summary>
internal readonly record struct SnapLine(Vector2 From, Vector2 To);
