namespace Cannonade.Studio.Editing;

/// <summary>What an inspector row holds, and so how it is edited.</summary>
internal enum InspectorValue
{
    /// <summary>A number, dragged or typed, kept in the field's range.</summary>
    Number,

    /// <summary>A switch, toggled by a click.</summary>
    Flag,

    /// <summary>Anything else (a text, a colour, a reference), shown but typed into the file.</summary>
    Text,
}
