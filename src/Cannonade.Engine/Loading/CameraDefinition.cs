namespace Cannonade.Engine.Loading;

using System.Numerics;
using Cannonade.Engine.Rendering;

/// <summary>The main camera as a scene file sets it.</summary>
public sealed record CameraDefinition(Vector3 Position, float OrthographicSize, RgbaColor Background);
