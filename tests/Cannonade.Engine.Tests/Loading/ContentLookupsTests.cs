/*
 * Runs ContentLookups against a real temporary folder and holds its answers to those of the direct
 * calls, ContentPath.Resolve and FileStamp.Of. The constructor writes a content folder with the
 * scene and a rules file, plus a second folder outside content for links to point at; Dispose
 * removes the whole tree. Each test makes its own ContentLookups and asks it more than once, so
 * that an answer kept from an earlier call would show if it had gone stale.
 */
namespace Cannonade.Engine.Tests.Loading;

using Cannonade.Engine.Loading;

public sealed class ContentLookupsTests : IDisposable
{
    private readonly string root = Directory.CreateTempSubdirectory("cannonade-lookups-").FullName;

    public ContentLookupsTests()
    {
        Directory.CreateDirectory(Path.Combine(Content, "rules"));
        File.WriteAllText(Scene, "{}");
        File.WriteAllText(Path.Combine(Content, "rules", "level.graph.json"), "{}");
        // This twin has the same relative path but lies outside the content folder, so a link to
        // it leads out of the scene's folder although the reference text stays the same.
        Directory.CreateDirectory(Path.Combine(root, "elsewhere", "rules"));
        File.WriteAllText(Path.Combine(root, "elsewhere", "rules", "level.graph.json"), "{}");
    }

    private string Content => Path.Combine(root, "content");

    /// <summary>
    /// The scene sits directly in the content folder, so the reference "rules/level.graph.json"
    /// resolves to Content/rules/level.graph.json.
    /// </summary>
    private string Scene => Path.Combine(Content, "level.json");

    public void Dispose() => Directory.Delete(root, recursive: true);

    // After a first, kept check, the path changes under the loader: the next load must be refused as a fresh check would be.
    [Theory]
    [InlineData("file", "which is a symbolic link to")]
    [InlineData("folder", "which is a symbolic link to")]
    [InlineData("removed file", null)]
    public void A_reference_checked_before_is_checked_again_once_a_part_of_its_path_changed(string change, string? problem)
    {
        // The skip ends the test by throwing, so the "removed file" case is skipped on other
        // systems too, though it makes no link.
        if (!OperatingSystem.IsLinux())
        {
            Assert.Skip("the links are Linux symbolic links");
        }

        var lookups = new ContentLookups();
        var file = Path.Combine(Content, "rules", "level.graph.json");
        Assert.Equal(file, lookups.Resolve(Scene, "$.graph", "rules/level.graph.json"));
        // With nothing changed on disk, the repeated question must give the same path, whether or
        // not the answer was kept.
        Assert.Equal(file, lookups.Resolve(Scene, "$.graph", "rules/level.graph.json"));

        switch (change)
        {
            case "file":
                File.Delete(file);
                File.CreateSymbolicLink(file, Path.Combine(root, "elsewhere", "rules", "level.graph.json"));
                break;
            case "folder":
                // The real folder has to go before a link can take its name. The file's own entry
                // is then no link; its parent folder is.
                Directory.Delete(Path.Combine(Content, "rules"), recursive: true);
                Directory.CreateSymbolicLink(Path.Combine(Content, "rules"), Path.Combine(root, "elsewhere", "rules"));
                break;
            default:
                File.Delete(file);
                break;
        }

        if (problem is null)
        {
            // A missing file resolves as the check resolves it (the read then fails), and is never kept.
            Assert.Equal(ContentPath.Resolve(Scene, "$.graph", "rules/level.graph.json"), lookups.Resolve(Scene, "$.graph", "rules/level.graph.json"));
            return;
        }

        var error = Assert.Throws<SceneLoadException>(() => lookups.Resolve(Scene, "$.graph", "rules/level.graph.json"));
        // Comparing with a direct ContentPath.Resolve pins the whole message, so a repeated lookup
        // may not report the change in other words.
        Assert.Equal(Assert.Throws<SceneLoadException>(() => ContentPath.Resolve(Scene, "$.graph", "rules/level.graph.json")).Message, error.Message);
        Assert.Contains(problem, error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_reference_too_long_to_look_at_resolves_as_the_check_resolves_it_each_time()
    {
        var lookups = new ContentLookups();
        // The reference is 5,011 characters long (6 + 5,000 + 5), past the 4,096-byte limit Linux
        // sets on a path.
        var reference = "rules/" + new string('a', 5000) + ".json";
        var expected = ContentPath.Resolve(Scene, "$.graph", reference);

        Assert.Equal(expected, lookups.Resolve(Scene, "$.graph", reference));
        Assert.Equal(expected, lookups.Resolve(Scene, "$.graph", reference));
    }

    [Fact]
    public void A_stamp_looked_at_again_sees_the_file_written_since()
    {
        var lookups = new ContentLookups();
        var before = lookups.StampOf(Scene);
        Assert.Equal(FileStamp.Of(Scene), before);

        // The scene grows from 2 to 15 bytes, so the two versions differ in length as well as in
        // content.
        File.WriteAllText(Scene, """{ "format": 1 }""");
        Assert.NotEqual(before, lookups.StampOf(Scene));
        Assert.Equal(FileStamp.Of(Scene), lookups.StampOf(Scene));

        File.Delete(Scene);
        Assert.Equal(FileStamp.Missing, lookups.StampOf(Scene));
    }
}
