namespace Cannonade.Engine.Rendering;

using Cannonade.Engine.Components;

/// <summary>A line of text the host draws centred on the object's screen position.</summary>
public sealed class TextLabel : Component
{
    /// <summary>The text shown; empty shows nothing.</summary>
    [SceneField("text")]
    public string Text { get; set; } = string.Empty;

    /// <summary>Text height in virtual screen pixels.</summary>
    [SceneField("fontSize")]
    public int FontSize { get; set; } = 32;

    /// <summary>Text colour.</summary>
    [SceneField("color")]
    public RgbaColor Color { get; set; } = new(255, 255, 255, 255);
}
