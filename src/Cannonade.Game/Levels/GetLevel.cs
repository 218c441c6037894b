namespace Cannonade.Game.Levels;

using Cannonade.Engine.Scenes;
using Cannonade.Graphs.Flows;
using Cannonade.Graphs.Loading;
using Cannonade.Graphs.Objects;
using Cannonade.Graphs.Units;

/// <summary>
/// Reads the <see cref="Levels.Level"/> component of the setting "target" (object id; the graph's own
/// object when left out), on each read: "number", "shots", "shotSeconds" (doubles), "name" (string),
/// the bounds "left", "right", "bottom", "top" (doubles, world units), and "targetsStanding": how
/// many live, active <see cref="Target"/>s of the scene are not down yet. An object without a
/// Level fails the flow.
/// </summary>
[UnitCatalogue("Game", "Level", "Get Level")]
public sealed class GetLevel : Unit
{
    private ObjectSlot? target;

    /// <inheritdoc />
    protected override void ReadSettings(UnitSettings settings) => target = settings.TargetObject("target");

    /// <inheritdoc />
    protected override void Definition()
    {
        ValueOutput("number", flow => (double)Read(flow).Number);
        ValueOutput("name", flow => Read(flow).Name);
        ValueOutput("shots", flow => (double)Read(flow).Shots);
        ValueOutput("shotSeconds", flow => (double)Read(flow).ShotSeconds);
        ValueOutput("left", flow => (double)Read(flow).BoundsMin.X);
        ValueOutput("bottom", flow => (double)Read(flow).BoundsMin.Y);
        ValueOutput("right", flow => (double)Read(flow).BoundsMax.X);
        ValueOutput("top", flow => (double)Read(flow).BoundsMax.Y);
        ValueOutput("targetsStanding", flow => (double)CountStanding(flow.Self.Scene));
    }

    private static int CountStanding(Scene scene)
    {
        var standing = 0;
        var objects = scene.Objects;
        for (var i = 0; i < objects.Count; i++)
        {
            var sceneObject = objects[i];
            if (sceneObject.IsActive && !sceneObject.IsDestroyed && sceneObject.GetComponent<Target>() is { IsDown: false })
            {
                standing++;
            }
        }

        return standing;
    }

    private Level Read(Flow flow)
    {
        var owner = target?.In(flow) ?? flow.Self;
        return owner.GetComponent<Level>() ?? throw new InvalidOperationException($"object '{owner.Id}' has no Level");
    }
}
