namespace Cannonade.Studio.GraphView;

using System.Numerics;
using Cannonade.Engine.Scenes;
using Cannonade.Game.Levels;

/// <summary>Where the view's panel stands: its parts for a screen and the side it docks to.</summary>
internal sealed partial class LiveGraphView
{
    /// <summary>The panel, in virtual pixels, for a screen of <paramref name="screen"/>, docked to <paramref name="dock"/>.</summary>
    public static BoxBounds Panel(Vector2 screen, PanelSide dock)
    {
        var width = MathF.Round(screen.X * 0.62f) - 10f;
        return new(dock == PanelSide.Right ? MathF.Round(screen.X * 0.38f) : 10f, 10f, width, screen.Y - 20f);
    }

    /// <summary>The part of the panel the graphs are drawn in.</summary>
    public static BoxBounds GraphArea(Vector2 screen, PanelSide dock)
    {
        var panel = Panel(screen, dock);
        return new BoxBounds(panel.X + ListWidth, panel.Y + HeaderHeight, panel.Width - ListWidth, panel.Height - HeaderHeight);
    }

    /// <summary>Where the first flow of an object's first graph is framed when the object is first shown.</summary>
    public static BoxBounds OpeningFrame(Vector2 screen, PanelSide dock)
    {
        var area = GraphArea(screen, dock);
        return new BoxBounds(area.X + Inset, area.Y + Inset, area.Width - (2 * Inset), area.Height - (2 * Inset));
    }

    /// <summary>
    /// The side away from <paramref name="scene"/>'s targets on a screen of <paramref name="screen"/>:
    /// left when their average lies in the right half, right otherwise (and with no targets, as the menus have none).
    /// </summary>
    public static PanelSide SideAwayFromTargets(Scene scene, Vector2 screen)
    {
        var (sum, count) = (0f, 0);
        var objects = scene.Objects;
        for (var i = 0; i < objects.Count; i++)
        {
            if (!objects[i].IsTemplate && !objects[i].IsDestroyed && objects[i].GetComponent<Target>() is not null)
            {
                sum += scene.MainCamera.WorldToScreen(objects[i].Position).X;
                count++;
            }
        }

        return count > 0 && sum / count > screen.X * 0.5f ? PanelSide.Left : PanelSide.Right;
    }
}
