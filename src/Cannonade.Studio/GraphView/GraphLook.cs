namespace Cannonade.Studio.GraphView;

using Cannonade.Engine.Scenes;
using Raylib_cs;

/// <summary>
/// The colours of graph pictures: one fixed colour per unit category (the box), one per value type
/// (value ports and their wires), and the picture's own.
/// </summary>
internal static class GraphLook
{
    /// <summary>Behind the boxes.</summary>
    public static readonly Color Background = new(28, 32, 41, 255);

    /// <summary>Titles and control ports.</summary>
    public static readonly Color Ink = new(245, 246, 250, 255);

    /// <summary>The surtitle, port labels and the unit id.</summary>
    public static readonly Color DimInk = new(196, 202, 214, 255);

    /// <summary>Control wires.</summary>
    public static readonly Color ControlWire = new(232, 234, 240, 255);

    /// <summary>The body of a unit whose last flow failed.</summary>
    public static readonly Color FailedBody = new(168, 32, 32, 255);

    /// <summary>The message of a failure.</summary>
    public static readonly Color FailureInk = new(255, 190, 180, 255);

    /// <summary>The outline of a unit a flow just entered.</summary>
    public static readonly Color Glow = new(255, 224, 102, 255);

    /// <summary>The outline of every box.</summary>
    public static readonly Color Outline = new(12, 14, 18, 255);

    /// <summary>The tag behind a port's last value.</summary>
    public static readonly Color ValueTag = new(12, 14, 18, 220);

    // Categories the game registers today; another category gets one of the spare colours by its name.
    private static readonly Dictionary<string, Color> Categories = new(StringComparer.Ordinal)
    {
        ["Events"] = new(214, 84, 62, 255),
        ["Actions"] = new(52, 120, 204, 255),
        ["Control"] = new(128, 92, 200, 255),
        ["Logic"] = new(64, 150, 96, 255),
        ["Math"] = new(30, 146, 146, 255),
        ["Literals"] = new(104, 114, 130, 255),
        ["Values"] = new(150, 128, 72, 255),
        ["Variables"] = new(196, 150, 28, 255),
        ["Objects"] = new(184, 86, 140, 255),
        ["Game"] = new(214, 120, 36, 255),
        ["Ads"] = new(162, 60, 122, 255),
        ["Analytics"] = new(40, 150, 200, 255),
        ["Collections"] = new(124, 140, 48, 255),
        ["Time"] = new(96, 108, 204, 255),
        [UnitTitles.UnknownCategory] = new(120, 120, 120, 255),
    };

    private static readonly Color[] Spare = [new(92, 160, 176, 255), new(170, 110, 80, 255), new(110, 90, 150, 255), new(90, 140, 70, 255)];

    /// <summary>The box colour of <paramref name="category"/>; the same name always gives the same colour.</summary>
    public static Color Category(string category)
    {
        if (Categories.TryGetValue(category, out var color))
        {
            return color;
        }

        var sum = 0;
        foreach (var character in category)
        {
            sum += character;
        }

        return Spare[sum % Spare.Length];
    }

    /// <summary>The body of a box: its category colour, darkened so the light text reads on it.</summary>
    public static Color Body(Color category) =>
        new((byte)((category.R * 0.35f) + 30), (byte)((category.G * 0.35f) + 33), (byte)((category.B * 0.35f) + 40), (byte)255);

    /// <summary>The colour of value ports and wires of <paramref name="type"/>.</summary>
    public static Color ValueType(Type? type) => type switch
    {
        _ when type == typeof(double) || type == typeof(float) || type == typeof(int) || type == typeof(long) => new(110, 200, 255, 255),
        _ when type == typeof(string) => new(255, 150, 196, 255),
        _ when type == typeof(bool) => new(255, 110, 110, 255),
        _ when type == typeof(SceneObject) => new(130, 224, 130, 255),
        _ when type == typeof(Cannonade.Graphs.Values.OrderedDictionary) => new(255, 206, 112, 255),
        _ when type == typeof(object) => new(208, 208, 208, 255),
        _ => new(184, 156, 255, 255),
    };

    /// <summary><paramref name="color"/> with its alpha scaled by <paramref name="amount"/> (0..1).</summary>
    public static Color Faded(Color color, float amount) => new(color.R, color.G, color.B, (byte)(color.A * Math.Clamp(amount, 0f, 1f)));
}
