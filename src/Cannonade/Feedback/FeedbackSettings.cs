namespace Cannonade.Feedback;

using Cannonade.Engine.Components;
using Cannonade.Engine.Loading;
using Cannonade.Engine.Rendering;

/// <summary>
/// How a scene answers hits with sound and effects (scene type "Feedback", registered by the host
/// with <see cref="Register"/>). The host reads the first one in the scene, or these defaults
/// without one. It is presentation only: nothing in the simulation reads it.
/// </summary>
public sealed class FeedbackSettings : Component
{
    /// <summary>The component's type name in scene files.</summary>
    public const string TypeName = "Feedback";

    /// <inheritdoc />
    public override bool HoldsSceneSettings => true;

    /// <summary>Adds the component to <paramref name="registry"/>, so scene files may carry it; returns the registry.</summary>
    public static ComponentRegistry Register(ComponentRegistry registry)
    {
        registry.Register(TypeName, () => new FeedbackSettings());
        return registry;
    }

    /// <summary>Colour of the sparks where the ball hits something hard and where a target goes down.</summary>
    [SceneField("particleColor")]
    public RgbaColor ParticleColor { get; set; } = new(255, 196, 80, 255);

    /// <summary>Sparks per hard hit, 0 to 64; a target going down throws twice as many.</summary>
    [SceneField("particleCount", Minimum = 0, Maximum = 64)]
    public int ParticleCount { get; set; } = 14;

    /// <summary>Relative speed, in world units per second, from which a contact counts as a hit: it plays a sound and throws sparks.</summary>
    [SceneField("hitSpeed", Minimum = 0, Maximum = 1000)]
    public float HitSpeed { get; set; } = 1.5f;

    /// <summary>Relative speed at which a hit plays at full volume; softer hits play quieter.</summary>
    [SceneField("loudSpeed", Minimum = 0.1, Maximum = 1000)]
    public float LoudSpeed { get; set; } = 12f;

    /// <summary>Relative speed from which a hit also shakes the view.</summary>
    [SceneField("shakeSpeed", Minimum = 0, Maximum = 1000)]
    public float ShakeSpeed { get; set; } = 8f;

    /// <summary>How far the view shakes on a heavy hit, in virtual pixels, 0 to 40.</summary>
    [SceneField("shakePixels", Minimum = 0, Maximum = 40)]
    public float ShakePixels { get; set; } = 7f;

    /// <summary>Whether a fading trail follows a ball in flight.</summary>
    [SceneField("trail")]
    public bool Trail { get; set; } = true;

    /// <summary>Whether slow clouds and hills are drawn behind the play field.</summary>
    [SceneField("sky")]
    public bool Sky { get; set; } = true;

    /// <summary>The colour the distant hills lean towards from the sky's own; they are drawn with <see cref="Sky"/>.</summary>
    [SceneField("hillColor")]
    public RgbaColor HillColor { get; set; } = new(88, 128, 112, 255);

    /// <summary>How far the nearer hills move from the sky's colour towards <see cref="HillColor"/>, 0 (no hills) to 1; the farther band goes half as far.</summary>
    [SceneField("hillStrength", Minimum = 0, Maximum = 1)]
    public float HillStrength { get; set; } = 0.22f;

    /// <summary>
    /// The first draw layer of the interface: renderers on it and above, screen buttons and text go over
    /// the sparks and the cannon's flash; everything below is the world the effects belong to.
    /// </summary>
    [SceneField("interfaceLayer", Minimum = -1000, Maximum = 1000)]
    public int InterfaceLayer { get; set; } = 10;
}
