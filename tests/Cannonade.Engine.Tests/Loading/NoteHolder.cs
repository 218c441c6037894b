namespace Cannonade.Engine.Tests.Loading;

using Cannonade.Engine.Loading;

#pragma warning disable CS0649 // Set by the scene loader through reflection.

/// <summary>
/// A component whose notes are text files named beside the scene, read as a value reader reads a
/// graph file: resolved through the load (so the load lists them), then read; a missing one fails the load.
/// </summary>
internal sealed class NoteHolder : Components.Behaviour
{
    public Note? First;
    public Note? Second;

    /// <summary>Registers the "Notes" component type and the reader of its note files in <paramref name="registry"/>.</summary>
    public static ComponentRegistry Register(ComponentRegistry registry)
    {
        registry.Register("Notes", () => new NoteHolder());
        registry.RegisterValueReader(typeof(Note), (value, context) =>
        {
            var file = context.ResolveFile(value.GetString() ?? throw context.Fail("expected a note file name"));
            return File.Exists(file) ? new Note(File.ReadAllText(file)) : throw context.Fail($"expected a note file, found none at '{file}'");
        });
        return registry;
    }

    /// <summary>The text of one note file.</summary>
    public sealed record Note(string Text);
}
