namespace Cannonade.Window;

using Raylib_cs;

/// <summary>
/// A short fade in from black after every scene change, so a level or menu does not snap in.
/// Drawing only: it reads the scene's load count and the real frame time, never the simulation.
/// </summary>
internal sealed class SceneFade
{
    /// <summary>How long the fade takes, in seconds of real time.</summary>
    public const float Seconds = 0.25f;

    private const float MaximumStep = 1f / 30f;

    private int seenLoads = -1;
    private float remaining;

    /// <summary>The black's opacity, 1 to 0, <paramref name="remaining"/> seconds before the fade ends.</summary>
    public static float Opacity(float remaining) => Math.Clamp(remaining / Seconds, 0f, 1f);

    /// <summary>Once a frame, over the drawn scene in virtual pixels.</summary>
    public void Draw(int loadCount, float frameSeconds, int width, int height)
    {
        if (loadCount != seenLoads)
        {
            // The first scene fades in too: the window opens on black.
            seenLoads = loadCount;
            remaining = Seconds;
        }

        if (remaining <= 0f)
        {
            return;
        }

        var alpha = (byte)MathF.Round(Opacity(remaining) * 255f);
        Raylib.DrawRectangle(0, 0, width, height, new Color((byte)0, (byte)0, (byte)0, alpha));
        // Capped like the game's own step: a slow first frame after a load must not skip the fade.
        remaining -= Math.Clamp(frameSeconds, 0f, MaximumStep);
    }
}
