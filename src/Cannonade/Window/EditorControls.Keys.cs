/*
 * Turns key presses into editor commands and typed inspector values, and reports outcomes through
 * Status. ReadKeys runs at most one shortcut per call, the first in its chain that matches.
 * ReadTyping gathers characters in Typed for the row at TypingRow, and Enter hands them to
 * CommitTyping, which applies them through Editor. A negative TypingRow means nothing is being
 * typed.
 */
namespace Cannonade.Window;

using System.Globalization;
using Cannonade.Studio.Editing;
using Raylib_cs;

/// <summary>The editor's keys: undo, redo, save, copy, paste, delete, snapping, and typing into the inspector.</summary>
internal sealed partial class EditorControls
{
    private void ReadKeys()
    {
        var control = Control();
        // Shift is ruled out here so that Ctrl+Shift+Z falls through to redo.
        if (control && Raylib.IsKeyPressed(KeyboardKey.Z) && !Shift())
        {
            Editor.Undo();
            Status = "undone";
        }
        else if (control && (Raylib.IsKeyPressed(KeyboardKey.Y) || (Shift() && Raylib.IsKeyPressed(KeyboardKey.Z))))
        {
            Editor.Redo();
            Status = "redone";
        }
        else if (control && Raylib.IsKeyPressed(KeyboardKey.S))
        {
            Editor.Document.Save();
            Status = $"saved {Editor.Document.Path}";
        }
        else if (control && Raylib.IsKeyPressed(KeyboardKey.C))
        {
            Editor.Copy();
            Status = $"copied {Editor.Selected.Count}";
        }
        else if (control && Raylib.IsKeyPressed(KeyboardKey.V))
        {
            Editor.Paste();
            Status = $"pasted {Editor.Selected.Count}";
        }
        else if (Raylib.IsKeyPressed(KeyboardKey.Delete) || Raylib.IsKeyPressed(KeyboardKey.Backspace))
        {
            // Counted before the delete, so the message gives the number selected going in.
            var count = Editor.Selected.Count;
            Editor.Delete();
            Status = $"deleted {count}";
        }
        else if (Raylib.IsKeyPressed(KeyboardKey.G))
        {
            // The edge snapping's reach follows the grid's switch on the next frame, sized to the zoom.
            Editor.Grid = Editor.Grid > 0f ? 0f : 0.25f;
            Status = Editor.Grid > 0f ? "snapping on" : "snapping off";
        }
    }

    private void ReadTyping()
    {
        // Needs TypingRow at 0 or more, as only the upper end is checked; a row past the end takes
        // the text rule.
        var number = Rows is var current && TypingRow < current.Count && current[TypingRow].Kind == InspectorValue.Number;
        // Each call takes one queued character and 0 means none are left, so several typed within
        // a frame all arrive.
        for (var character = Raylib.GetCharPressed(); character != 0; character = Raylib.GetCharPressed())
        {
            // The length limit binds every alternative before it. Characters are checked singly,
            // so "1e--" can be typed and is judged only on Enter. Stopping at 0xFFFF keeps the
            // cast to char lossless.
            if (number ? character is >= '0' and <= '9' or '.' or '-' or 'e' or 'E' && Typed.Length < 24 : character is >= ' ' and <= 0xFFFF && !char.IsControl((char)character) && Typed.Length < 100)
            {
                Typed += (char)character;
            }
        }

        if (Raylib.IsKeyPressed(KeyboardKey.Backspace) && Typed.Length > 0)
        {
            Typed = Typed[..^1];
        }
        else if (Raylib.IsKeyPressed(KeyboardKey.Enter) || Raylib.IsKeyPressed(KeyboardKey.KpEnter))
        {
            CommitTyping();
        }
        else if (Raylib.IsKeyPressed(KeyboardKey.Escape))
        {
            TypingRow = -1;
            Status = "typing cancelled";
        }
    }

    private void CommitTyping()
    {
        if (TypingRow < 0)
        {
            return;
        }

        var current = Rows;
        var row = TypingRow < current.Count ? current[TypingRow] : null;
        // Cleared before the text is judged, so a rejected entry ends typing too.
        TypingRow = -1;
        if (row is null)
        {
            return;
        }

        if (row.Kind != InspectorValue.Number)
        {
            Status = Editor.SetTyped(row, Typed) ? $"{row.Label} set" : $"'{Typed}' is not {What(row)}; {row.Label} kept";
        }
        else if (Inspector.ParseTyped(Typed) is { } value)
        {
            Editor.SetNumber(row, value);
            // With a range of 0 to 10, typing 12 clamps to 10, which differs, so the message names
            // 10.
            Status = row.Clamp(value) == value ? $"{row.Label} set to {Format(value)}" : $"{row.Label} set to {Format(row.Clamp(value))}, the nearest its range allows";
        }
        else
        {
            Status = $"'{Typed}' is not a number; {row.Label} kept";
        }
    }

    private static string What(InspectorRow row) => row.Kind switch
    {
        InspectorValue.Colour => "a colour (#rrggbb, #rrggbbaa, or r, g, b with each 0 to 255)",
        InspectorValue.Reference => "the start of an id in this scene",
        _ => "a value it takes",
    };
}
