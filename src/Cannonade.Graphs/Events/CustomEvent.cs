namespace Cannonade.Graphs.Events;

using Cannonade.Graphs.Loading;
using Cannonade.Graphs.Ports;
using Cannonade.Graphs.Units;

/// <summary>
/// Listens for a custom event raised on its scene object. Settings: "name" (matched after trimming
/// surrounding white space, ignoring case) and "arguments", 0 (default) or 1. With one argument the
/// output "argument" (object) gives the first element of the raised argument list.
/// </summary>
[UnitCatalogue("Events", "Custom", "Custom Event")]
public sealed class CustomEvent : EventUnit
{
    /// <summary>The name listened for, trimmed.</summary>
    public string TrimmedName { get; private set; } = string.Empty;

    /// <summary>How many argument outputs the listener declares: 0 or 1.</summary>
    public int ArgumentCount { get; private set; }

    /// <summary>The first argument of the raise; present when <see cref="ArgumentCount"/> is 1.</summary>
    public ValueOutput<object?>? argument { get; private set; }

    /// <inheritdoc />
    protected internal override void ReadSettings(UnitSettings settings)
    {
        TrimmedName = settings.Text("name").Trim();
        if (TrimmedName.Length == 0)
        {
            throw settings.Fail("name", "expected an event name, found only white space");
        }

        ArgumentCount = settings.Integer("arguments", defaultValue: 0, minimum: 0, maximum: 1);
    }

    private protected override void DefineArguments()
    {
        if (ArgumentCount == 1)
        {
            argument = ArgumentOutput<object?>("argument");
        }
    }
}
