namespace Cannonade.Game.Progress;

using Cannonade.Graphs.Loading;
using Cannonade.Graphs.Ports;
using Cannonade.Graphs.Units;

/// <summary>The player's setting named by the key "setting" (one of <see cref="GameSettings.Names"/>), on the bool output "value" on each read.</summary>
[UnitCatalogue("Game", "Settings", "Get Setting")]
public sealed class GetSetting(SavedDataStore store) : Unit
{
    private string name = GameSettings.SoundName;

    /// <summary>The setting's value.</summary>
    public ValueOutput<bool>? value { get; private set; }

    /// <inheritdoc />
    protected override void ReadSettings(UnitSettings settings) => name = SettingName.Read(settings);

    /// <inheritdoc />
    protected override void Definition() => value = ValueOutput("value", _ => store.GetSetting(name));
}
