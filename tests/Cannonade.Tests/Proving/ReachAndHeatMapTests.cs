namespace Cannonade.Tests.Proving;

using System.Numerics;
using Cannonade.Session;
using Cannonade.Studio.GraphView;
using Cannonade.Studio.Proving;
using Cannonade.Tests.Levels;

/// <summary>The editor's two maps over a level: the heat map's strips of winning cells, and the cannon's reach.</summary>
public sealed class ReachAndHeatMapTests
{
    [Theory]
    // Two neighbours in a row join; a gap or a new row starts a strip.
    [InlineData("110", 1)]
    [InlineData("101", 2)]
    [InlineData("111|111", 2)]
    [InlineData("011|110", 2)]
    [InlineData("000|000", 0)]
    public void Winning_cells_side_by_side_in_a_row_join_into_one_strip(string rows, int strips)
    {
        const int Grid = 40;
        List<Vector2> aims = [];
        List<bool> wins = [];
        var lines = rows.Split('|');
        for (var row = 0; row < lines.Length; row++)
        {
            for (var column = 0; column < lines[row].Length; column++)
            {
                aims.Add(new Vector2((column * Grid) + 20, (row * Grid) + 100));
                wins.Add(lines[row][column] == '1');
            }
        }

        var drawn = HeatMap.Strips(aims, wins, Grid);

        Assert.Equal(strips, drawn.Count);
        // The strips cover exactly the winning cells: as much area, and each winning aim inside one.
        Assert.Equal(wins.Count(won => won) * Grid * Grid, drawn.Sum(strip => strip.Width * strip.Height));
        Assert.All(aims.Where((_, i) => wins[i]), aim => Assert.Contains(drawn, strip => strip.Contains(aim)));
        Assert.All(aims.Where((_, i) => !wins[i]), aim => Assert.DoesNotContain(drawn, strip => strip.Contains(aim)));
    }

    [Fact]
    public void The_reach_covers_the_targets_of_a_winnable_level_and_stops_at_the_ground()
    {
        var level = Path.Combine(LevelRun.LevelsFolder, SolutionFiles.Catalogue().Find(3)!.File);
        using var session = GameSession.Start(level, new Vector2(1280, 720), logToConsole: false, feedback: false);
        var camera = session.Scene.MainCamera;
        // The rules make the first cannon in the first frame.
        Assert.Empty(ReachMap.Strips(session.Scene, camera.ScreenSize));
        session.Loop.RunFrames(1);

        var cells = ReachMap.Cells(session.Scene, camera.ScreenSize, out var columns);

        bool Reached(Vector3 world)
        {
            var pixel = camera.WorldToScreen(world);
            return cells[((int)(pixel.Y / ReachMap.CellSize) * columns) + (int)(pixel.X / ReachMap.CellSize)];
        }

        Assert.True(Reached(session.Scene.Find("targetNear")!.Position));
        Assert.True(Reached(session.Scene.Find("targetFar")!.Position));
        // The ground's inside: every flight ends on its top.
        Assert.False(Reached(new Vector3(0f, -1.2f, 1f)));
        Assert.Contains(false, cells);
    }
}
