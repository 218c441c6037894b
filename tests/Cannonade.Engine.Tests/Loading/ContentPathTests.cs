/*
 * Checks which references ContentPath.Resolve accepts from a scene file and which it refuses with
 * a SceneLoadException. Links are followed to judge whether a reference stays inside the scene
 * folder, but an accepted reference comes back under its own path and not its target's.
 */
namespace Cannonade.Engine.Tests.Loading;

using Cannonade.Engine.Loading;

public sealed class ContentPathTests : IDisposable
{
    private readonly BadFileFolder files = new();

    public void Dispose() => files.Dispose();

    [Theory]
    [InlineData("hostname.json", "which is a symbolic link to '/etc/hostname' outside it")]
    [InlineData("environ.json", "which is a symbolic link to '/proc/")]
    [InlineData("zero.json", "which is a symbolic link to '/dev/zero' outside it")]
    [InlineData("etc/hostname", "which is a symbolic link to '/etc/hostname' outside it")]
    [InlineData("climbs.json", "outside.json' outside it")]
    [InlineData("loop.json", "more than 40 symbolic links on the way")]
    [InlineData("a\0.json", "found 'a\\u0000.json': the path holds the control character U+0000")]
    [InlineData("", "the path is empty")]
    public void A_reference_that_leads_out_of_the_scene_folder_or_cannot_name_a_file_is_refused(string reference, string problem)
    {
        if (!OperatingSystem.IsLinux())
        {
            Assert.Skip("the links point at Linux files");
        }

        var error = Assert.Throws<SceneLoadException>(() => ContentPath.Resolve(files.Scene, "$.graph", reference));

        Assert.StartsWith($"{files.Scene}: $.graph: expected ", error.Message, StringComparison.Ordinal);
        // The problem may sit anywhere after the prefix, because the message also tells what was
        // expected and where a link leads.
        Assert.Contains(problem, error.Message, StringComparison.Ordinal);
        Assert.DoesNotContain('\0', error.Message);
    }

    [Theory]
    [InlineData("rules/real.json")]
    [InlineData("inside.json")]
    [InlineData("rules/../inside.json")]
    [InlineData("rules/not-yet.json")]
    public void A_reference_inside_the_scene_folder_resolves_to_its_path_there_links_and_all(string reference)
    {
        // Full path arithmetic folds "rules/../inside.json" to "inside.json" but follows no link,
        // so inside.json must not turn into its target rules/real.json.
        Assert.Equal(Path.GetFullPath(Path.Combine(files.Content, reference)), ContentPath.Resolve(files.Scene, "$.graph", reference));
    }
}
