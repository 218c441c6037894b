/*
 * Checks which content folder ContentFolder.Find picks for a build output folder, first with the
 * real output of this test run and then with a temporary tree that has only one of the two
 * markers.
 */
namespace Cannonade.Tests.CommandLine;

using Cannonade.CommandLine;

/// <summary>A build inside a clone reads the repository's content; one elsewhere reads its own.</summary>
public sealed class ContentFolderTests
{
    [Fact]
    public void A_build_output_inside_the_repository_reads_the_repository_content()
    {
        var content = ContentFolder.Find(AppContext.BaseDirectory);

        // The solution file beside the folder shows it is the repository's content; the next check
        // rules out a copy inside the build output.
        Assert.True(File.Exists(Path.Combine(content, "..", "Cannonade.slnx")));
        Assert.False(content.StartsWith(AppContext.BaseDirectory, StringComparison.Ordinal));
        Assert.True(File.Exists(ContentFolder.DefaultScene(AppContext.BaseDirectory)));
    }

    /// <summary>
    /// Each row leaves out one marker, so neither is enough alone.
    /// </summary>
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void Without_both_the_solution_and_its_scenes_above_it_a_build_reads_its_own_content(bool solution, bool scenes)
    {
        var root = Directory.CreateTempSubdirectory("cannonade-content-");
        try
        {
            if (solution)
            {
                File.WriteAllText(Path.Combine(root.FullName, "Cannonade.slnx"), "<Solution />");
            }

            if (scenes)
            {
                Directory.CreateDirectory(Path.Combine(root.FullName, "content", "scenes"));
            }

            // The output sits one level below the root, so a search upwards does meet the lone
            // marker.
            var output = Directory.CreateDirectory(Path.Combine(root.FullName, "publish")).FullName;

            Assert.Equal(Path.Combine(output, "content"), ContentFolder.Find(output));
        }
        finally
        {
            root.Delete(recursive: true);
        }
    }
}
