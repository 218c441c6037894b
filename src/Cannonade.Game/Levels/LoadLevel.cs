namespace Cannonade.Game.Levels;

using System.Globalization;
using Cannonade.Engine.Loading;
using Cannonade.Graphs.Flows;
using Cannonade.Graphs.Ports;
using Cannonade.Graphs.Units;

/// <summary>
/// Loads level "level" (double, a whole number from 1 to 999) at the end of the frame: the scene file
/// <c>levelNN.json</c> (two digits at least) beside the running scene, then continues through "out".
/// When there is no such file it loads nothing and continues through "missing" instead.
/// </summary>
[UnitCatalogue("Game", "Level", "Load Level")]
public sealed class LoadLevel : Unit
{
    /// <summary>Entry.</summary>
    public ControlInput? input { get; private set; }

    /// <summary>Continues after the load was asked for.</summary>
    public ControlOutput? output { get; private set; }

    /// <summary>Continues when the level has no scene file.</summary>
    public ControlOutput? missing { get; private set; }

    /// <summary>The level number.</summary>
    public ValueInput? level { get; private set; }

    /// <summary>The scene file of level <paramref name="number"/>, as a path beside the running scene.</summary>
    public static string FileName(int number) => string.Create(CultureInfo.InvariantCulture, $"level{number:00}.json");

    /// <inheritdoc />
    protected override void Definition()
    {
        input = ControlInput("in", Enter);
        output = ControlOutput("out");
        missing = ControlOutput("missing");
        level = ValueInput<double>("level");
        Succession(input, output);
        Succession(input, missing);
    }

    private ControlOutput? Enter(Flow flow)
    {
        var value = flow.GetValue<double>(level!);
        if (value < 1 || value > 999 || Math.Floor(value) != value)
        {
            throw new InvalidOperationException($"input 'level' must be a whole number from 1 to 999; found {value}");
        }

        var scene = flow.Self.Scene;
        var name = FileName((int)value);
        var folder = Path.GetDirectoryName(scene.Path) ?? ".";
        if (!ContentFile.Exists(Path.Combine(folder, name)))
        {
            return missing;
        }

        scene.RequestLoad(name);
        return output;
    }
}
