namespace Cannonade.Sweeping;

using System.Numerics;
using Cannonade.Studio.Proving;

/// <summary>
/// The designer's measure of a level's difficulty: one first shot from the centre of every cell of a
/// square grid over the screen, leaving out the HUD band at the top (title, shot counter, pause) and
/// the ad banner at the bottom, where a player cannot aim; the share of those aims that win. The
/// plays are independent sessions, so they run on the shared <see cref="PlayRunner"/> across the cores.
/// </summary>
internal static class AimSweep
{
    /// <summary>The HUD's band at the top of a 720-pixel-high screen; it scales with the screen's height.</summary>
    public const float HudHeight = AimableScreen.HudHeight;

    /// <summary>The bottom banner's size on a 1280x720 screen; it scales with the screen.</summary>
    public static Vector2 BannerSize => AimableScreen.BannerSize;

    /// <summary>The aims a player can take on a <paramref name="screenSize"/> screen, at the centres of <paramref name="grid"/>-pixel cells.</summary>
    public static List<Vector2> Aims(Vector2 screenSize, int grid) => AimableScreen.Aims(screenSize, grid);

    /// <summary>Whether a player can aim at <paramref name="point"/>: on the screen, below the HUD band, off the banner.</summary>
    public static bool IsAimable(Vector2 screenSize, Vector2 point) => AimableScreen.IsAimable(screenSize, point);

    /// <summary>Plays every aim of the grid on <paramref name="scenePath"/> on every core and tells which win.</summary>
    public static SweepResult Run(string scenePath, Vector2 screenSize, int grid) =>
        Run(scenePath, screenSize, grid, new PlayRunner(), new PlayProgress(), CancellationToken.None);

    /// <summary>Plays every aim of the grid on <paramref name="scenePath"/> on <paramref name="runner"/> and tells which win.</summary>
    /// <exception cref="OperationCanceledException"><paramref name="cancel"/> was cancelled first.</exception>
    public static SweepResult Run(string scenePath, Vector2 screenSize, int grid, PlayRunner runner, PlayProgress progress, CancellationToken cancel)
    {
        var aims = Aims(screenSize, grid);
        var wins = runner.Run(aims.Count, (index, token) => FirstShotPlay.Wins(scenePath, screenSize, aims[index], token), progress, cancel);
        return new SweepResult(scenePath, screenSize, grid, aims, wins);
    }
}
