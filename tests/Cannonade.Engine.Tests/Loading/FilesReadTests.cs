/*
 * Loads small scenes whose Notes components name text files, and compares the paths the loader
 * reports with the order in which the files were named. WriteScene puts a scene on disk for Load,
 * while SceneText alone serves Parse. The result is looked at from two sides: the lists in the
 * returned definition, and the list passed in as filesRead, which is still there when the load
 * throws. The survivor tests add a lookup that hands back an object from an earlier parse.
 */
namespace Cannonade.Engine.Tests.Loading;

using Cannonade.Engine.Loading;

/// <summary>
/// The list of files a scene load read, which hot reload watches: the scene file first, then each
/// file it names in first-read order, once each, and the caller's list filled even when the load fails.
/// </summary>
public sealed class FilesReadTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("cannonade-files-read-").FullName;
    /// <summary>
    /// NoteHolder.Register returns the registry it is given, which lets the component and its value
    /// reader be added inside this initialiser.
    /// </summary>
    private readonly SceneLoader loader = new(NoteHolder.Register(ComponentRegistry.WithEngineComponents()));

    /// <summary>
    /// Only these two notes exist at the start. No missing.txt is written, and the failure cases
    /// depend on that.
    /// </summary>
    public FilesReadTests()
    {
        File.WriteAllText(Path.Combine(folder, "a.txt"), "a");
        File.WriteAllText(Path.Combine(folder, "b.txt"), "b");
    }

    public void Dispose() => Directory.Delete(folder, recursive: true);

    public static TheoryData<string[][], string[]> Scenes() => new()
    {
        // Objects' note files, each object's First then Second; the files read after the scene file.
        { [["a.txt"]], ["a.txt"] },
        { [["b.txt", "a.txt"]], ["b.txt", "a.txt"] },
        { [["a.txt", "a.txt"], ["b.txt"], ["a.txt", "b.txt"]], ["a.txt", "b.txt"] },
        { [], [] },
    };

    /// <summary>
    /// In the first case b.txt comes after the missing note and must not be listed; in the second
    /// a.txt is named three times but listed once.
    /// </summary>
    public static TheoryData<string[][], string[]> Failures() => new()
    {
        // The load stops at the missing note, which was resolved, so it counts as read: its fix is watched.
        { [["a.txt"], ["missing.txt", "b.txt"]], ["a.txt", "missing.txt"] },
        { [["a.txt", "a.txt"], ["a.txt", "missing.txt"]], ["a.txt", "missing.txt"] },
    };

    [Theory]
    [MemberData(nameof(Scenes))]
    public void A_load_lists_the_scene_file_then_each_file_it_names_once_in_first_read_order(string[][] notes, string[] expected)
    {
        var scene = WriteScene(notes);
        var given = new List<string>();

        var definition = loader.Load(scene, filesRead: given);

        string[] files = [scene, .. expected.Select(InFolder)];
        Assert.Equal(files, definition.Files);
        Assert.Equal(files, given);
    }

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_failed_load_leaves_the_files_it_read_up_to_the_failure_in_the_callers_list(string[][] notes, string[] expected)
    {
        var scene = WriteScene(notes);
        var given = new List<string>();

        // No definition is returned here, so the caller's list is the one place left to see what
        // was read.
        var error = Assert.Throws<SceneLoadException>(() => loader.Load(scene, filesRead: given));

        Assert.Contains("missing.txt", error.Problem, StringComparison.Ordinal);
        Assert.Equal([scene, .. expected.Select(InFolder)], given);
    }

    [Fact]
    public void A_scene_file_that_cannot_be_read_is_still_in_the_callers_list()
    {
        var scene = Path.Combine(folder, "removed.json");
        var given = new List<string>();

        // The scene was never written, so the load fails on its first file, and that path must be
        // reported all the same.
        var error = Assert.Throws<SceneLoadException>(() => loader.Load(scene, filesRead: given));

        Assert.Equal(scene, error.File);
        Assert.Equal([scene], given);
    }

    [Fact]
    public void Parsed_text_lists_its_own_file_first_in_the_definition_and_the_callers_list()
    {
        var scene = Path.Combine(folder, "parsed.json");
        var given = new List<string>();

        // Nothing is written at this path: the text is passed in, and the path serves to name the
        // scene and to find b.txt beside it.
        var definition = loader.Parse(SceneText([["b.txt"]]), scene, filesRead: given);

        Assert.Equal([scene, InFolder("b.txt")], definition.Files);
        Assert.Equal([scene, InFolder("b.txt")], given);
    }

    [Fact]
    public void A_survivors_entry_is_read_for_its_files_in_order_and_they_are_marked_kept()
    {
        // SceneText numbers objects from zero, so the second entry, with b.txt and missing.txt,
        // belongs to o1.
        var scene = WriteScene([["a.txt"], ["b.txt", "missing.txt"]]);
        // The survivor was built from a.txt alone, so neither note in o1's new entry can come from
        // the earlier parse.
        var survivor = loader.Parse(SceneText([["a.txt"]]), Path.Combine(folder, "before.json")).Objects[0];
        // With this file in place both notes of o1 can be read and the load succeeds.
        File.WriteAllText(InFolder("missing.txt"), "now here");

        // The lookup is asked by id; null for o0 means there is no survivor, and that object is
        // built from its entry.
        var definition = loader.Load(scene, survivors: id => id == "o1" ? survivor : null);

        Assert.Equal([scene, InFolder("a.txt"), InFolder("b.txt"), InFolder("missing.txt")], definition.Files);
        // a.txt is missing from KeptFiles because it was read for o0, which has no survivor.
        Assert.Equal([InFolder("b.txt"), InFolder("missing.txt")], definition.KeptFiles);
    }

    [Fact]
    public void A_survivors_entry_that_names_a_missing_file_fails_the_load_and_lists_the_file()
    {
        var scene = WriteScene([["a.txt"], ["missing.txt"]]);
        var survivor = loader.Parse(SceneText([["a.txt"]]), Path.Combine(folder, "before.json")).Objects[0];
        var given = new List<string>();

        // Having a survivor does not excuse o1's entry from being read, so its missing note still
        // fails the load.
        var error = Assert.Throws<SceneLoadException>(() => loader.Load(scene, survivors: id => id == "o1" ? survivor : null, filesRead: given));

        Assert.Contains("missing.txt", error.Problem, StringComparison.Ordinal);
        Assert.Equal([scene, InFolder("a.txt"), InFolder("missing.txt")], given);
    }

    private string InFolder(string name) => Path.Combine(folder, name);

    private string WriteScene(string[][] notes)
    {
        var scene = Path.Combine(folder, "level.json");
        File.WriteAllText(scene, SceneText(notes));
        return scene;
    }

    /// <summary>
    /// Builds one object per inner array, so [["a.txt", "b.txt"]] gives o0 with First "a.txt" and
    /// Second "b.txt". Give an object two files at most, since a third would repeat the key
    /// "Second". Names go in unescaped and must hold no quote or backslash.
    /// </summary>
    private static string SceneText(string[][] notes)
    {
        var objects = notes.Select((files, index) =>
        {
            var fields = string.Join(", ", files.Select((file, field) => $"\"{(field == 0 ? "First" : "Second")}\": \"{file}\""));
            return $$"""{"id": "o{{index}}", "components": [{"type": "Notes", "fields": { {{fields}} } }]}""";
        });
        return $$"""{"format": 1, "objects": [{{string.Join(", ", objects)}}]}""";
    }
}
