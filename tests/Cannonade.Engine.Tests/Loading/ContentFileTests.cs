/*
 * Checks ContentFile against paths that are no ordinary file, against odd encodings and against
 * symbolic links. xUnit builds a new instance of the class for every case, so each case gets a
 * BadFileFolder of its own, and Dispose releases it afterwards. A refusal must arrive as a
 * ContentFileException, whose message the tests compare. Tests that need devices, FIFOs or links
 * into system folders skip themselves on other systems than Linux.
 */
namespace Cannonade.Engine.Tests.Loading;

using Cannonade.Engine.Loading;

public sealed class ContentFileTests : IDisposable
{
    // Generous: a read that blocks (a FIFO opened for reading) fails the test instead of hanging the run.
    private static readonly TimeSpan HangGuard = TimeSpan.FromSeconds(20);

    private readonly BadFileFolder files = new();

    public void Dispose() => files.Dispose();

    [Theory]
    [InlineData("", "the path is empty")]
    [InlineData("a\0b.json", "the path holds the control character U+0000 at character 2")]
    [InlineData("line\nbreak.json", "the path holds the control character U+000A at character 5")]
    [InlineData("{content}/missing.json", "no such file")]
    [InlineData("{content}/nowhere/missing.json", "no such file")]
    [InlineData("{content}/folder.json", "a folder, not a regular file")]
    [InlineData("{content}/oversize.json", "larger than the 4 MiB a file may have")]
    [InlineData("{content}/zero.json", "a character device, not a regular file")]
    [InlineData("{content}/urandom.json", "a character device, not a regular file")]
    [InlineData("/dev/zero", "a character device, not a regular file")]
    [InlineData("{content}/fifo.json", "a FIFO (named pipe), not a regular file")]
    [InlineData("{content}/loop.json", "more than 40 symbolic links on the way")]
    public async Task A_file_that_is_not_a_regular_file_within_the_bound_is_refused_in_one_line(string path, string problem)
    {
        if (!OperatingSystem.IsLinux())
        {
            Assert.Skip("devices, FIFOs and /proc are Linux files");
        }

        // The empty path, the two with control characters and /dev/zero hold no placeholder and go
        // through as written.
        var full = path.Replace("{content}", files.Content, StringComparison.Ordinal);
        // The read gets a pool thread, so an open that blocks holds up that thread and leaves this
        // one free to time it. The token can only keep the read from starting; it does not
        // interrupt one already under way.
        var read = Task.Run(() => ContentFile.ReadText(full), TestContext.Current.CancellationToken);
        if (await Task.WhenAny(read, Task.Delay(HangGuard, TestContext.Current.CancellationToken)) != read)
        {
            // Let the blocked open go, so the test run can end.
            using (new FileStream(files["fifo.json"], FileMode.Open, FileAccess.Write))
            {
            }

            Assert.Fail($"reading '{full}' did not finish within {HangGuard.TotalSeconds} s");
        }

        var error = await Assert.ThrowsAsync<ContentFileException>(() => read);
        // Only the start is fixed, so a message may add detail after the stated problem.
        Assert.StartsWith(problem, error.Message, StringComparison.Ordinal);
        Assert.DoesNotContain('\n', error.Message);
    }

    [Fact]
    public void Regular_files_read_whole_through_links_without_a_byte_order_mark()
    {
        // EF BB BF is the UTF-8 byte order mark, so these five bytes must come back as the two
        // characters [].
        File.WriteAllBytes(files["bom.json"], [0xEF, 0xBB, 0xBF, (byte)'[', (byte)']']);
        // E9 opens a three-byte sequence in UTF-8, and the quote after it cannot continue one, so
        // a strict decoder must fail here.
        File.WriteAllBytes(files["latin1.json"], [(byte)'"', 0xE9, (byte)'"']);

        Assert.Equal(string.Empty, ContentFile.ReadText(files["empty.json"]));
        Assert.Equal("{}", ContentFile.ReadText(files["inside.json"]));
        Assert.Equal("[]", ContentFile.ReadText(files["bom.json"]));
        Assert.Equal("not UTF-8 text", Assert.Throws<ContentFileException>(() => ContentFile.ReadText(files["latin1.json"])).Message);
    }

    [Fact]
    public void Links_resolve_as_the_system_resolves_them_with_a_climb_after_a_link_leaving_from_its_target()
    {
        if (!OperatingSystem.IsLinux())
        {
            Assert.Skip("the links point at Linux folders");
        }

        Assert.Equal(files["rules/real.json"], ContentFile.ResolveLinks(files["inside.json"]));
        // The link is a folder in the middle of this path, so the rest of the path is carried over
        // to its target.
        Assert.Equal("/etc/hostname", ContentFile.ResolveLinks(files["etc/hostname"]));
        // "etc/.." is the parent of /etc, not the content folder, whatever the spelling suggests.
        Assert.Equal("/", ContentFile.ResolveLinks(files["etc"] + "/.."));
        // A missing last part is no error for ResolveLinks, unlike for ReadText: the path comes
        // back unchanged.
        Assert.Equal(files["rules/not-yet.json"], ContentFile.ResolveLinks(files["rules/not-yet.json"]));
    }
}
