namespace Cannonade.Game.Progress;

using Cannonade.Graphs.Flows;
using Cannonade.Graphs.Loading;
using Cannonade.Graphs.Ports;
using Cannonade.Graphs.Units;

/// <summary>
/// Sets the player's setting named by the key "setting" (one of <see cref="GameSettings.Names"/>) to
/// the bool input "value" and saves, then continues through "out". Turning "analytics" off disables
/// the analytics service and deletes the install id, as the saved-data store says.
/// </summary>
[UnitCatalogue("Game", "Settings", "Set Setting")]
public sealed class SetSetting(SavedDataStore store) : Unit
{
    private string name = GameSettings.SoundName;

    /// <summary>Entry.</summary>
    public ControlInput? input { get; private set; }

    /// <summary>Continues after the save.</summary>
    public ControlOutput? output { get; private set; }

    /// <summary>The new value.</summary>
    public ValueInput? value { get; private set; }

    /// <inheritdoc />
    protected override void ReadSettings(UnitSettings settings) => name = SettingName.Read(settings);

    /// <inheritdoc />
    protected override void Definition()
    {
        input = ControlInput("in", Enter);
        output = ControlOutput("out");
        value = ValueInput<bool>("value");
        Succession(input, output);
    }

    private ControlOutput? Enter(Flow flow)
    {
        store.SetSetting(name, flow.GetValue<bool>(value!));
        return output;
    }
}
