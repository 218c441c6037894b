namespace Cannonade.Window.Effects;

using System.Numerics;
using Cannonade.Engine.Cameras;
using Cannonade.Engine.Rendering;
using Cannonade.Feedback;
using Raylib_cs;

/// <summary>
/// Draws the effects the director starts: sparks on hard hits, a burst where a target goes down, a
/// flash at the cannon as it fires, and the shake of the view after a heavy hit. It ages them by one
/// frame of 1/60 s per drawn frame, so a scripted run draws the same pictures every time. Drawing
/// only: the simulation and its camera never see any of it. Main thread only; allocates nothing per frame.
/// </summary>
internal sealed class EffectsDrawer
{
    private const int MaximumParticles = 512;
    private const float Step = 1f / 60f;
    private const float ParticleSeconds = 0.6f;
    private const float FlashSeconds = 0.18f;
    private const float ShakeSeconds = 0.3f;
    private const float GravityPixels = 900f;

    private const int MaximumPopups = 16;
    private const float PopupSeconds = 1.1f;
    private const float PopupRisePixels = 70f;

    private readonly Particle[] particles = new Particle[MaximumParticles];
    private readonly Popup[] popups = new Popup[MaximumPopups];
    private int popupCount;
    // Its own generator with a fixed seed: effects look alike run to run and share nothing with the game.
    private readonly Random random = new(17);
    private int particleCount;
    private Vector2 flashAt;
    private float flashLeft;
    private float shakeLeft;
    private float shakePixels;
    private int frame;

    /// <summary>How many sparks are alive.</summary>
    public int ParticleCount => particleCount;

    /// <summary>How far to move the world (not the sky or the interface) this frame for the shake, in virtual pixels (zero when still).</summary>
    public Vector2 ShakeOffset { get; private set; }

    /// <summary>The font the points pop-ups are written in; none are written without one.</summary>
    public TextDrawer? Text { get; set; }

    /// <summary>Starts the frame's effects from <paramref name="director"/> and ages the live ones by a frame.</summary>
    public void Update(FeedbackDirector director, OrthographicCamera camera)
    {
        frame++;
        var settings = director.Settings;
        foreach (var spawn in director.Spawns)
        {
            var at = camera.WorldToScreen(spawn.Point);
            switch (spawn.Kind)
            {
                case EffectKind.Sparks:
                    Emit(at, (int)MathF.Ceiling(settings.ParticleCount * spawn.Strength), 160f + (260f * spawn.Strength), settings.ParticleColor);
                    break;
                case EffectKind.Burst:
                    Emit(at, settings.ParticleCount * 2, 320f, settings.ParticleColor);
                    Emit(at, settings.ParticleCount, 200f, new RgbaColor(255, 255, 255, 255));
                    break;
                case EffectKind.Shake:
                    shakeLeft = ShakeSeconds;
                    shakePixels = settings.ShakePixels * spawn.Strength;
                    break;
                case EffectKind.Launch:
                    flashAt = at;
                    flashLeft = FlashSeconds;
                    break;
                case EffectKind.Debris:
                    Emit(at, settings.ParticleCount * 2, 260f, spawn.Color with { A = 255 });
                    Emit(at, settings.ParticleCount, 120f, new RgbaColor(235, 225, 205, 200));
                    break;
                case EffectKind.Dust:
                    Emit(at, settings.ParticleCount * 3, 220f, new RgbaColor(235, 248, 255, 230));
                    Emit(at, settings.ParticleCount, 90f, new RgbaColor(200, 205, 210, 170));
                    break;
                case EffectKind.Points:
                    AddPopup(at, (int)spawn.Strength);
                    break;
            }
        }

        Age();
    }

    /// <summary>Draws the live sparks and the cannon's flash; call inside the scene's drawing, after the scene.</summary>
    public void Draw()
    {
        if (flashLeft > 0f)
        {
            var done = 1f - (flashLeft / FlashSeconds);
            var alpha = (byte)(220f * (1f - done));
            Raylib.DrawCircleV(flashAt, 18f + (34f * done), new Color((byte)255, (byte)240, (byte)190, alpha));
            Raylib.DrawCircleV(flashAt, 10f * (1f - done), new Color((byte)255, (byte)255, (byte)255, alpha));
        }

        for (var i = 0; i < popupCount && Text is not null; i++)
        {
            ref var popup = ref popups[i];
            var done = 1f - (popup.Left / PopupSeconds);
            var alpha = (byte)(255f * Math.Min(1f, popup.Left / (PopupSeconds * 0.4f)));
            var at = popup.Position - new Vector2(0f, PopupRisePixels * done);
            Text.DrawCentred(popup.Label, at + new Vector2(2f, 2f), 30f, new Color((byte)40, (byte)30, (byte)20, (byte)(alpha * 0.6f)));
            Text.DrawCentred(popup.Label, at, 30f, new Color((byte)255, (byte)236, (byte)120, alpha));
        }

        for (var i = 0; i < particleCount; i++)
        {
            ref var particle = ref particles[i];
            var left = particle.Left / ParticleSeconds;
            var color = particle.Color;
            Raylib.DrawCircleV(particle.Position, 1.5f + (particle.Size * left), new Color(color.R, color.G, color.B, (byte)(color.A * left)));
        }
    }

    private void Emit(Vector2 at, int count, float speed, RgbaColor color)
    {
        for (var i = 0; i < count && particleCount < MaximumParticles; i++)
        {
            var angle = random.NextSingle() * MathF.Tau;
            var velocity = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * (speed * (0.35f + (0.65f * random.NextSingle())));
            // Up is negative y on screen: sparks leap a little before they fall.
            velocity.Y -= speed * 0.3f;
            particles[particleCount++] = new Particle
            {
                Position = at,
                Velocity = velocity,
                Left = ParticleSeconds * (0.6f + (0.4f * random.NextSingle())),
                Size = 2.5f + (3f * random.NextSingle()),
                Color = color,
            };
        }
    }

    // The label is made once, when the points are earned; drawing it allocates nothing.
    private void AddPopup(Vector2 at, int points)
    {
        if (popupCount == MaximumPopups || points <= 0)
        {
            return;
        }

        popups[popupCount++] = new Popup { Position = at, Left = PopupSeconds, Label = "+" + points.ToString(System.Globalization.CultureInfo.InvariantCulture) };
    }

    private void Age()
    {
        for (var i = 0; i < popupCount;)
        {
            popups[i].Left -= Step;
            if (popups[i].Left <= 0f)
            {
                popups[i] = popups[--popupCount];
                continue;
            }

            i++;
        }

        for (var i = 0; i < particleCount;)
        {
            ref var particle = ref particles[i];
            particle.Left -= Step;
            if (particle.Left <= 0f)
            {
                particles[i] = particles[--particleCount];
                continue;
            }

            particle.Velocity.Y += GravityPixels * Step;
            particle.Position += particle.Velocity * Step;
            i++;
        }

        flashLeft = MathF.Max(0f, flashLeft - Step);
        shakeLeft = MathF.Max(0f, shakeLeft - Step);
        var strength = shakePixels * (shakeLeft / ShakeSeconds);
        ShakeOffset = shakeLeft > 0f ? new Vector2(MathF.Sin(frame * 2.1f), MathF.Cos(frame * 2.9f)) * strength : Vector2.Zero;
    }

    private struct Popup
    {
        public Vector2 Position;
        public float Left;
        public string Label;
    }

    private struct Particle
    {
        public Vector2 Position;
        public Vector2 Velocity;
        public float Left;
        public float Size;
        public RgbaColor Color;
    }
}
