namespace Cannonade.Game.Progress;

using Cannonade.Graphs.Loading;

/// <summary>Reads a unit's "setting" key: one of the names of <see cref="GameSettings.Names"/>, checked at load.</summary>
internal static class SettingName
{
    public static string Read(UnitSettings settings)
    {
        var name = settings.Text("setting");
        return GameSettings.IsName(name)
            ? name
            : throw settings.Fail("setting", $"unknown setting '{name}'; expected one of {string.Join(", ", GameSettings.Names)}");
    }
}
