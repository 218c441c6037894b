namespace Cannonade.Engine.Rendering;

using Cannonade.Engine.Components;

/// <summary>A line of text the host draws centred on the object's screen position.</summary>
public sealed class TextLabel : Component
{
    /// <summary>The text shown; empty shows nothing. At most <see cref="SceneFieldAttribute.DefaultMaximumLength"/> characters.</summary>
    [SceneField("text")]
    public string Text { get; set; } = string.Empty;

    /// <summary>Text height in virtual screen pixels, from 1 to 1024 (more than the height of the virtual screen).</summary>
    [SceneField("fontSize", Minimum = 1, Maximum = 1024)]
    public int FontSize { get; set; } = 32;

    /// <summary>Text colour.</summary>
    [SceneField("color")]
    public RgbaColor Color { get; set; } = new(255, 255, 255, 255);
}
