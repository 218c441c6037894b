namespace Cannonade.Game.Levels;

using Cannonade.Engine.Loading;
using Cannonade.Graphs.Flows;
using Cannonade.Graphs.Ports;
using Cannonade.Graphs.Units;

/// <summary>
/// Loads level "level" (double, a whole number from 1 to 999) at the end of the frame: the scene file
/// the <see cref="LevelCatalogue"/> beside the running scene lists for that number, then continues
/// through "out". When the catalogue has no such level (past the last one) it loads nothing and
/// continues through "missing" instead. A catalogue that does not read fails the flow with its error.
/// </summary>
[UnitCatalogue("Game", "Level", "Load Level")]
public sealed class LoadLevel : Unit
{
    /// <summary>Entry.</summary>
    public ControlInput? input { get; private set; }

    /// <summary>Continues after the load was asked for.</summary>
    public ControlOutput? output { get; private set; }

    /// <summary>Continues when the catalogue has no such level.</summary>
    public ControlOutput? missing { get; private set; }

    /// <summary>The level number.</summary>
    public ValueInput? level { get; private set; }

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
        var scenePath = scene.Path ?? LevelCatalogue.FileName;
        if (LevelCatalogue.ReadBeside(scenePath).Find((int)value) is not { } entry)
        {
            return missing;
        }

        if (!ContentFile.Exists(Path.Combine(Path.GetDirectoryName(scenePath) ?? ".", entry.File)))
        {
            throw new InvalidOperationException($"{LevelCatalogue.FileName} lists '{entry.File}' as level {entry.Number}, but there is no such file beside it; add the scene file or take its line out");
        }

        scene.RequestLoad(entry.File);
        return output;
    }
}
