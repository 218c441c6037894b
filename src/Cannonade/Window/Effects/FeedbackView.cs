namespace Cannonade.Window.Effects;

using System.Numerics;
using Cannonade.Engine.Scenes;
using Cannonade.Feedback;
using Raylib_cs;

/// <summary>
/// Draws the scene with its feedback: the sky first, then the trails of balls in flight, the world
/// (its preview dots shrinking and fading along the path), sparks and the cannon's flash, then the
/// interface over them (panels, the HUD, labels). The shake moves the trails, the world and its
/// effects only, never the sky behind them nor the interface over them. Without a director (feedback off) it draws the plain scene. Drawing only; main thread only.
/// </summary>
internal sealed class FeedbackView
{
    private static readonly Color TrailColor = new((byte)255, (byte)255, (byte)255, (byte)150);

    // Where the sky is seen from: the camera's place (from level 1's, at x 0 and y 4), and a lean of a
    // quarter of the way from the screen's centre to the pointer while the player aims, eased in and out.
    private static readonly Vector2 HomeCamera = new(0f, 4f);
    private const float AimLean = 0.25f;
    private const float Ease = 0.1f;

    private readonly SkyBackdrop sky = new();
    private readonly BallTrails trails = new();
    private readonly EffectsDrawer effects = new();
    private readonly PreviewDotLook dots = new();
    private readonly Action drawEffects;
    private Vector2 lean;

    /// <summary>Creates the view with its sky, trails, effects and preview look.</summary>
    public FeedbackView() => drawEffects = effects.Draw;

    /// <summary>The effects being drawn, for checks.</summary>
    public EffectsDrawer Effects => effects;

    /// <summary>
    /// Takes in the frame just run without drawing it: the effects it started and where the balls
    /// went, so the frames drawn after it look as if it had been drawn.
    /// </summary>
    public void Follow(Scene scene, FeedbackDirector? director)
    {
        if (director is not null)
        {
            TakeIn(scene, director);
            if (director.Settings.Sky)
            {
                sky.SkipFrame();
            }

            Lean(scene);
        }
    }

    /// <summary>Draws <paramref name="scene"/> through <paramref name="drawer"/> on a screen of <paramref name="size"/> virtual pixels.</summary>
    public void Draw(Scene scene, FeedbackDirector? director, SceneDrawer drawer, Vector2 size)
    {
        if (director is null)
        {
            drawer.Draw(scene);
            return;
        }

        var camera = scene.MainCamera;
        var settings = director.Settings;
        TakeIn(scene, director);
        dots.Measure(scene);

        var background = camera.Background;
        Raylib.ClearBackground(new Color(background.R, background.G, background.B, background.A));
        if (settings.Sky)
        {
            sky.Draw(size, background, settings, director.Look.Backdrop, Lean(scene));
        }

        var shake = effects.ShakeOffset;
        if (settings.Trail)
        {
            Rlgl.PushMatrix();
            Rlgl.Translatef(shake.X, shake.Y, 0f);
            trails.Draw(TrailColor);
            Rlgl.PopMatrix();
        }

        drawer.Draw(scene, dots, clear: false, drawEffects, settings.InterfaceLayer, shake);
    }

    // The view the sky is seen from, in virtual pixels right and up; eases the aim's lean on by a frame.
    private Vector2 Lean(Scene scene)
    {
        var camera = scene.MainCamera;
        var pointer = scene.Input;
        var centre = camera.ScreenSize / 2f;
        var wanted = pointer.IsPressOpen ? new Vector2(pointer.Position.X - centre.X, centre.Y - pointer.Position.Y) * AimLean : Vector2.Zero;
        lean += (wanted - lean) * Ease;
        var place = (new Vector2(camera.Position.X, camera.Position.Y) - HomeCamera) / camera.UnitsPerPixel;
        return place + lean;
    }

    private void TakeIn(Scene scene, FeedbackDirector director)
    {
        effects.Update(director, scene.MainCamera);
        trails.Update(scene, scene.MainCamera);
    }
}
