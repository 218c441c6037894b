namespace Cannonade.Sweeping;

using System.Numerics;
using Cannonade.CommandLine;
using Cannonade.Session;
using Cannonade.Studio.Proving;

/// <summary>
/// <c>--sweep LEVEL [--grid PX] [--png OUT]</c>: prints the share of on-screen first shots that win
/// the level (<see cref="AimSweep"/>), on the <c>--size</c> screen and <c>--threads</c> plays at once, and with <c>--png</c> draws the
/// winning cells over the level. A level file that is not there or a PNG that cannot be written is a
/// <see cref="UsageException"/> (exit 2); a level that does not load is the loader's error (exit 3).
/// </summary>
internal static class SweepCommand
{
    /// <summary>The grid when <c>--grid</c> is not given: the one the difficulty table is measured on.</summary>
    public const int DefaultGrid = 20;

    public static void Run(string levelPath, Vector2 screenSize, int grid, string? pngPath, PlayRunner runner, TextWriter output)
    {
        if (!File.Exists(levelPath))
        {
            throw new UsageException($"--sweep '{Engine.Loading.ContentFile.Printable(levelPath)}': no such file; expected a level's scene file, e.g. content/scenes/levels/level01.json");
        }

        // One load first, so a broken level fails once with the loader's error before hundreds of plays.
        using var first = GameSession.Start(levelPath, screenSize, logToConsole: false, feedback: false);
        // One frame, so the picture shows what the level makes at its start (the cannon).
        first.Loop.RunFrames(1);
        var result = AimSweep.Run(levelPath, screenSize, grid, runner, new PlayProgress(), CancellationToken.None);
        output.WriteLine(result.Summary());
        if (pngPath is not null && !SweepPicture.Write(result, first.Scene, pngPath))
        {
            throw new UsageException($"--png '{Engine.Loading.ContentFile.Printable(pngPath)}': the picture could not be written");
        }
    }
}
