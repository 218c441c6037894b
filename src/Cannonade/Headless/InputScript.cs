namespace Cannonade.Headless;

using System.Numerics;
using System.Text.Json;
using Cannonade.CommandLine;
using Cannonade.Engine.Input;

/// <summary>
/// Scripted input, JSON Lines: {"frame": 12, "x": 640, "y": 360, "down": true} sets the pointer
/// (virtual pixels, origin top-left) and reports a press at frame 12; "up" reports a release; a
/// line with neither only moves the pointer, and the position holds until the next line.
/// {"frame": F, "ad": "close" | "watch"} acts on the full-screen ad.
/// </summary>
internal sealed class InputScript
{
    /// <summary>The ad actions the script may ask for.</summary>
    public static readonly string[] AdActions = ["close", "watch"];

    private readonly List<InputLine> lines;
    private int next;
    private Vector2 position;

    private InputScript(List<InputLine> lines, Vector2 start)
    {
        this.lines = lines;
        position = start;
    }

    /// <summary>A script with no lines: the pointer rests at <paramref name="start"/>.</summary>
    public static InputScript Empty(Vector2 start) => new([], start);

    /// <summary>Reads a script file; throws <see cref="UsageException"/> naming the file and line on a mistake.</summary>
    public static InputScript Load(string path, Vector2 start)
    {
        string[] text;
        try
        {
            text = File.ReadAllLines(path);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            throw new UsageException($"{path}: cannot read the input script ({exception.Message})");
        }

        return Parse(text, path, start);
    }

    /// <summary>Parses script lines; <paramref name="path"/> names the file in errors.</summary>
    public static InputScript Parse(IReadOnlyList<string> text, string path, Vector2 start)
    {
        var lines = new List<InputLine>();
        var lastFrame = -1;
        for (var i = 0; i < text.Count; i++)
        {
            if (string.IsNullOrWhiteSpace(text[i]))
            {
                continue;
            }

            var line = ParseLine(text[i], $"{path}:{i + 1}");
            if (line.Frame < lastFrame)
            {
                throw new UsageException($"{path}:{i + 1}: frame {line.Frame} comes after frame {lastFrame}; expected lines in frame order");
            }

            lastFrame = line.Frame;
            lines.Add(line);
        }

        return new InputScript(lines, start);
    }

    /// <summary>
    /// The pointer sample for <paramref name="frame"/>, and the ad actions of that frame into
    /// <paramref name="adActions"/>. Call once per frame, in frame order.
    /// </summary>
    public PointerSample Next(int frame, List<string> adActions)
    {
        adActions.Clear();
        bool down = false, up = false;
        while (next < lines.Count && lines[next].Frame <= frame)
        {
            var line = lines[next++];
            if (line.X is { } x && line.Y is { } y)
            {
                position = new Vector2(x, y);
            }

            down |= line.Down;
            up |= line.Up;
            if (line.AdAction is { } action)
            {
                adActions.Add(action);
            }
        }

        return new PointerSample(position, down, up);
    }

    private static InputLine ParseLine(string text, string where)
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(text);
        }
        catch (JsonException)
        {
            throw new UsageException($"{where}: malformed JSON; expected one object per line like {{\"frame\": 12, \"x\": 640, \"y\": 360, \"down\": true}}");
        }

        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                throw new UsageException($"{where}: expected an object");
            }

            int? frame = null;
            float? x = null, y = null;
            bool down = false, up = false;
            string? ad = null;
            foreach (var property in root.EnumerateObject())
            {
                var value = property.Value;
                switch (property.Name)
                {
                    case "frame" when value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out var f) && f >= 0:
                        frame = f;
                        break;
                    case "x" when value.ValueKind == JsonValueKind.Number:
                        x = value.GetSingle();
                        break;
                    case "y" when value.ValueKind == JsonValueKind.Number:
                        y = value.GetSingle();
                        break;
                    case "down" when value.ValueKind is JsonValueKind.True or JsonValueKind.False:
                        down = value.GetBoolean();
                        break;
                    case "up" when value.ValueKind is JsonValueKind.True or JsonValueKind.False:
                        up = value.GetBoolean();
                        break;
                    case "ad" when value.ValueKind == JsonValueKind.String && Array.IndexOf(AdActions, value.GetString()) >= 0:
                        ad = value.GetString();
                        break;
                    case "frame" or "x" or "y" or "down" or "up" or "ad":
                        throw new UsageException($"{where}: '{property.Name}' has a wrong value {value.GetRawText()}; expected {Expected(property.Name)}");
                    default:
                        throw new UsageException($"{where}: unknown key '{property.Name}'; expected frame, x, y, down, up or ad");
                }
            }

            if (frame is null)
            {
                throw new UsageException($"{where}: missing 'frame'; expected a whole number from 0");
            }

            if ((x is null) != (y is null))
            {
                throw new UsageException($"{where}: expected both 'x' and 'y', or neither");
            }

            return new InputLine(frame.Value, x, y, down, up, ad);
        }
    }

    private static string Expected(string key) => key switch
    {
        "frame" => "a whole number from 0",
        "x" or "y" => "a number of pixels",
        "ad" => "\"close\" or \"watch\"",
        _ => "true or false",
    };
}
