namespace Cannonade.Studio.Editing;

/// <summary>What an inspector row holds, and so how it is edited.</summary>
internal enum InspectorValue
{
    /// <summary>A number, dragged or typed, kept in the field's range.</summary>
    Number,

    /// <summary>A switch, toggled by a click.</summary>
    Flag,

    /// <summary>A text, typed.</summary>
    Text,

    /// <summary>A colour, typed as "#rrggbb", "#rrggbbaa" or its channels "r, g, b" or "r, g, b, a".</summary>
    Colour,

    /// <summary>The id of an object or template of the scene, typed and completed from the scene's ids; empty for none.</summary>
    Reference,

    /// <summary>One of a few names (a shape, a kind), stepped through by a click.</summary>
    Choice,

    /// <summary>A value of a kind the inspector cannot edit, shown as the file writes it.</summary>
    Other,
}
