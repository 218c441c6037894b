namespace Cannonade.Studio.Proving;

using System.Numerics;

/// <summary>
/// Where a player can aim: on the screen, below the HUD band at the top (title, shot counter, pause)
/// and off the ad banner at the bottom. The sweep, the solver, Prove and the reach overlay all aim
/// only there.
/// </summary>
internal static class AimableScreen
{
    /// <summary>The HUD's band at the top of a 720-pixel-high screen; it scales with the screen's height.</summary>
    public const float HudHeight = 80f;

    /// <summary>The bottom banner's size on a 1280x720 screen (one virtual pixel per ad pixel there); it scales with the screen.</summary>
    public static readonly Vector2 BannerSize = new(320f, 50f);

    /// <summary>The aims a player can take on a <paramref name="screenSize"/> screen, at the centres of <paramref name="grid"/>-pixel cells, row by row.</summary>
    public static List<Vector2> Aims(Vector2 screenSize, int grid)
    {
        List<Vector2> aims = [];
        for (var y = grid * 0.5f; y < screenSize.Y; y += grid)
        {
            for (var x = grid * 0.5f; x < screenSize.X; x += grid)
            {
                if (IsAimable(screenSize, new Vector2(x, y)))
                {
                    aims.Add(new Vector2(x, y));
                }
            }
        }

        return aims;
    }

    /// <summary>Whether a player can aim at <paramref name="point"/>: on the screen, below the HUD band, off the banner.</summary>
    public static bool IsAimable(Vector2 screenSize, Vector2 point)
    {
        var scale = screenSize.Y / 720f;
        var banner = BannerSize * scale;
        var bannerLeft = (screenSize.X - banner.X) * 0.5f;
        var onScreen = point.X >= 0 && point.X < screenSize.X && point.Y >= 0 && point.Y < screenSize.Y;
        var inBanner = point.Y >= screenSize.Y - banner.Y && point.X >= bannerLeft && point.X <= bannerLeft + banner.X;
        return onScreen && point.Y >= HudHeight * scale && !inBanner;
    }
}
