namespace Cannonade.Headless;

using System.Numerics;
using System.Text.Json;
using Cannonade.CommandLine;
using Cannonade.Engine.Input;
using Cannonade.Engine.Loading;

/// <summary>
/// Scripted input, JSON Lines: {"frame": 12, "x": 640, "y": 360, "down": true} sets the pointer
/// (virtual pixels, origin top-left) and reports a press at frame 12; "up" reports a release; a
/// line with neither only moves the pointer, and the position holds until the next line.
/// {"frame": F, "ad": "close" | "watch"} acts on the full-screen ad. "down" and "up" are true or
/// left out, and x and y lie within <see cref="MaxCoordinate"/>; anything else is refused.
/// </summary>
internal sealed class InputScript
{
    /// <summary>
    /// The largest pointer coordinate a script may give, in pixels either way: far beyond any
    /// screen, and small enough that the world positions it leads to stay finite.
    /// </summary>
    public const float MaxCoordinate = 1e6f;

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

    /// <summary>
    /// Reads a script file (a regular file of at most <see cref="ContentFile.MaxBytes"/>); throws
    /// <see cref="UsageException"/> naming the file and line on a mistake.
    /// </summary>
    public static InputScript Load(string path, Vector2 start)
    {
        var text = ArgumentFile.ReadText("--input", path, "input script");
        var lines = new List<string>();
        using (var reader = new StringReader(text))
        {
            while (reader.ReadLine() is { } line)
            {
                lines.Add(line);
            }
        }

        return Parse(lines, path, start);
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
            try
            {
                return ReadLine(document.RootElement, where);
            }
            catch (InvalidOperationException)
            {
                // Only a key or text whose escapes name no text (a lone "\ud800") fails this way.
                throw new UsageException($"{where}: a key or text holds an escape that is no text (a lone surrogate such as \\ud800); expected one object per line like {{\"frame\": 12, \"ad\": \"close\"}}");
            }
        }
    }

    private static InputLine ReadLine(JsonElement root, string where)
    {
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
                case "x" when IsCoordinate(value, out var pixels):
                    x = pixels;
                    break;
                case "y" when IsCoordinate(value, out var pixels):
                    y = pixels;
                    break;
                // A line says what happened; "down": false would read as a release that is not one.
                case "down" when value.ValueKind == JsonValueKind.True:
                    down = true;
                    break;
                case "up" when value.ValueKind == JsonValueKind.True:
                    up = true;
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

    private static bool IsCoordinate(JsonElement value, out float pixels)
    {
        pixels = 0;
        if (value.ValueKind != JsonValueKind.Number || !value.TryGetDouble(out var number) || !(Math.Abs(number) <= MaxCoordinate))
        {
            return false;
        }

        pixels = (float)number;
        return true;
    }

    private static string Expected(string key) => key switch
    {
        "frame" => "a whole number from 0",
        "x" or "y" => $"a number of pixels from -{MaxCoordinate:0} to {MaxCoordinate:0}",
        "ad" => "\"close\" or \"watch\"",
        _ => $"true (leave '{key}' out when it did not happen)",
    };
}
