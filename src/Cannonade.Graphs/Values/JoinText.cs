namespace Cannonade.Graphs.Values;

using System.Text;
using Cannonade.Graphs.Loading;
using Cannonade.Graphs.Ports;
using Cannonade.Graphs.Units;

/// <summary>
/// Joins the inputs "part0", "part1", … (any value, default null) into the string output "text" on
/// each read, with nothing between them: strings as they are, numbers in invariant shortest form
/// (3 reads "3", 0.5 reads "0.5"), true/false, null as empty, as <see cref="Actions.SetText"/> shows
/// them. Setting "parts": 1 to 16 (default 2). A text longer than <see cref="GraphRuntime.MaxTextLength"/>
/// fails the flow.
/// </summary>
[UnitCatalogue("Values", "Text", "Join Text")]
public sealed class JoinText : Unit
{
    private int partCount = 2;
    private ValueInput[] parts = [];

    /// <summary>The joined text.</summary>
    public ValueOutput<string>? text { get; private set; }

    /// <summary>The parts, in order.</summary>
    public IReadOnlyList<ValueInput> Parts => parts;

    /// <inheritdoc />
    protected internal override void ReadSettings(UnitSettings settings) =>
        partCount = settings.Integer("parts", defaultValue: 2, minimum: 1, maximum: 16);

    /// <inheritdoc />
    protected override void Definition()
    {
        var defined = new ValueInput[partCount];
        for (var i = 0; i < partCount; i++)
        {
            defined[i] = ValueInput<object?>($"part{i}", null);
        }

        parts = defined;
        text = ValueOutput("text", flow =>
        {
            var joined = new StringBuilder();
            foreach (var part in defined)
            {
                var piece = DisplayText.Of(flow.GetValue<object?>(part));
                // Checked before the text is made: one that doubles with every unit would fill the memory.
                if (joined.Length + piece.Length > GraphRuntime.MaxTextLength)
                {
                    throw new Flows.InvalidInputException(part, $"input '{part.Key}' makes the text {joined.Length + (long)piece.Length} characters long; expected at most {GraphRuntime.MaxTextLength}");
                }

                joined.Append(piece);
            }

            return joined.ToString();
        });
    }
}
