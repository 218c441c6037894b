namespace Cannonade.Engine.Loading;

/// <summary>
/// The bounds a scene file's world-wide numbers must keep, chosen so that a loaded scene stays finite
/// through any run of sane length. Component fields carry their own bounds on their members.
/// </summary>
public static class SceneLimits
{
    /// <summary>
    /// Largest magnitude of a position coordinate (objects, templates, camera), in world units. Floats
    /// resolve about 0.001 there, the smallest collider size, so contacts still mean something.
    /// </summary>
    public const double MaximumCoordinate = 10_000;

    /// <summary>Largest magnitude of an Euler angle in degrees: ten turns.</summary>
    public const double MaximumRotationDegrees = 3_600;

    /// <summary>
    /// Largest magnitude of a gravity component in world units per second squared (about 100 g): an
    /// hour of free fall then stays near 10^10 units, far from float overflow.
    /// </summary>
    public const double MaximumGravity = 1_000;

    /// <summary>Smallest half height of the camera view in world units.</summary>
    public const double MinimumOrthographicSize = 0.01;

    /// <summary>Largest half height of the camera view in world units.</summary>
    public const double MaximumOrthographicSize = 10_000;

    /// <summary>Fewest solver substeps per fixed step.</summary>
    public const int MinimumSubsteps = 1;

    /// <summary>Most solver substeps per fixed step.</summary>
    public const int MaximumSubsteps = 64;

    /// <summary>Longest object or template id, in characters.</summary>
    public const int MaximumIdLength = 100;
}
