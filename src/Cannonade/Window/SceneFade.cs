namespace Cannonade.Window;

using Raylib_cs;

/// <summary>
/// A short fade in from black after every scene change, so a level or menu does not snap in. The
/// first scene does not fade: the window's first frame already shows it fully drawn, which is the
/// start-up a player sees. Drawing only: it reads the scene's load count and the real frame time,
/// never the simulation.
/// </summary>
internal sealed class SceneFade
{
    /// <summary>How long the fade takes, in seconds of real time.</summary>
    public const float Seconds = 0.25f;

    private const float MaximumStep = 1f / 30f;

    private int? seenLoads;
    private float remaining;

    /// <summary>The black's opacity, 1 to 0, <paramref name="remaining"/> seconds before the fade ends.</summary>
    public static float Opacity(float remaining) => Math.Clamp(remaining / Seconds, 0f, 1f);

    /// <summary>The black's opacity for this frame, then the fade moves on by <paramref name="frameSeconds"/>.</summary>
    public float Advance(int loadCount, float frameSeconds)
    {
        if (seenLoads is null)
        {
            seenLoads = loadCount;
        }
        else if (loadCount != seenLoads)
        {
            seenLoads = loadCount;
            remaining = Seconds;
        }

        var opacity = Opacity(remaining);
        // Capped like the game's own step: a slow first frame after a load must not skip the fade.
        remaining = Math.Max(0f, remaining - Math.Clamp(frameSeconds, 0f, MaximumStep));
        return opacity;
    }

    /// <summary>Once a frame, over the drawn scene in virtual pixels.</summary>
    public void Draw(int loadCount, float frameSeconds, int width, int height)
    {
        var opacity = Advance(loadCount, frameSeconds);
        if (opacity > 0f)
        {
            Raylib.DrawRectangle(0, 0, width, height, new Color((byte)0, (byte)0, (byte)0, (byte)MathF.Round(opacity * 255f)));
        }
    }
}
