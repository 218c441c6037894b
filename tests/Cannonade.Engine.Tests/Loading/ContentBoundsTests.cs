/*
 * Probes ContentFile, ContentPath and SceneLoader right at their limits: file size, length of a
 * link chain, unusual path parts and references that leave a folder. Tests that touch the disk use
 * a fresh BadFileFolder, adding their own files to it, while the ContentPath tests work on made-up
 * absolute paths. Refusals are compared by their exact message, so rewording one in the loaders
 * breaks the matching row here. Cases that rest on Linux behaviour are skipped elsewhere.
 */
namespace Cannonade.Engine.Tests.Loading;

using System.Net.Sockets;
using System.Text;
using Cannonade.Engine.Loading;

/// <summary>
/// The edges of what content may read: a file exactly at the size bound reads and one byte more
/// does not, whatever size the file claims; odd paths and entries fail in one line; a reference
/// stays inside the scene's own folder, not merely inside a folder whose name starts the same.
/// </summary>
public sealed class ContentBoundsTests : IDisposable
{
    private readonly BadFileFolder files = new();

    public void Dispose() => files.Dispose();

    /// <summary>
    /// A null problem means the read must succeed. The rows pair a bound with a size one byte over
    /// it, such as 4097 against 4096, and also fix the unit in the message: 4096 is given in bytes
    /// but 1048576 as 1 MiB.
    /// </summary>
    [Theory]
    [InlineData(16, 16, null)]
    [InlineData(17, 16, "larger than the 16 bytes a file may have")]
    [InlineData(4097, 4096, "larger than the 4096 bytes a file may have")]
    [InlineData(0, 1, null)]
    [InlineData(1024 * 1024, 1024 * 1024, null)]
    [InlineData((1024 * 1024) + 1, 1024 * 1024, "larger than the 1 MiB a file may have")]
    public void A_file_of_exactly_the_bound_reads_and_one_byte_more_is_refused(int size, int maxBytes, string? problem)
    {
        File.WriteAllBytes(files["sized.json"], Enumerable.Repeat((byte)'x', size).ToArray());

        if (problem is null)
        {
            // The content is ASCII, one byte to a character, so the text length equals the file
            // size.
            Assert.Equal(size, ContentFile.ReadText(files["sized.json"], maxBytes).Length);
        }
        else
        {
            Assert.Equal(problem, Assert.Throws<ContentFileException>(() => ContentFile.ReadText(files["sized.json"], maxBytes)).Message);
        }
    }

    [Fact]
    public void A_file_that_claims_no_size_is_still_read_whole_and_still_bounded()
    {
        if (!OperatingSystem.IsLinux())
        {
            Assert.Skip("procfs files report a size of 0 and hold more");
        }

        // The test host's own command line: fixed for the process, longer than its size on disk (0).
        const string Claims = "/proc/self/cmdline";
        var bytes = File.ReadAllBytes(Claims);
        // Ensures that the bound of one byte less, used further down, is still a positive number.
        Assert.True(bytes.Length > 2, "the command line is too short to test with");

        // The length on disk reads as 0, so a reader that trusted it would return nothing or skip
        // the bound. The true length passes as the bound, the default bound passes too, and one
        // byte less is refused.
        Assert.Equal(Encoding.UTF8.GetString(bytes), ContentFile.ReadText(Claims, bytes.Length));
        Assert.Equal(Encoding.UTF8.GetString(bytes), ContentFile.ReadText(Claims));
        var error = Assert.Throws<ContentFileException>(() => ContentFile.ReadText(Claims, bytes.Length - 1));
        Assert.Equal($"larger than the {bytes.Length - 1} bytes a file may have", error.Message);
    }

    [Theory]
    [InlineData(40, false)]
    [InlineData(41, true)]
    public void A_chain_of_as_many_links_as_the_system_follows_resolves_and_one_more_is_a_loop(int links, bool refused)
    {
        if (!OperatingSystem.IsLinux())
        {
            Assert.Skip("the chain is of Linux symbolic links");
        }

        for (var i = 0; i < links; i++)
        {
            // Link i points to link i + 1 and the last one to the real file. With 40 links, link0
            // leads on to link39, which names rules/real.json; the targets are relative to the
            // folder holding the links.
            File.CreateSymbolicLink(files[$"link{i}.json"], i == links - 1 ? "rules/real.json" : $"link{i + 1}.json");
        }

        if (refused)
        {
            // The 41-link chain does end at a real file, so the refusal comes from counting the
            // links, not from finding a cycle.
            Assert.Equal("more than 40 symbolic links on the way; is there a loop?", Assert.Throws<ContentFileException>(() => ContentFile.ResolveLinks(files["link0.json"])).Message);
        }
        else
        {
            Assert.Equal(files["rules/real.json"], ContentFile.ResolveLinks(files["link0.json"]));
            Assert.Equal("{}", ContentFile.ReadText(files["link0.json"]));
        }
    }

    /// <summary>
    /// Covers a leading dot, a doubled slash, a step up and back down again, and a dot before a
    /// link that itself leads to rules/real.json. The four must resolve to the same path.
    /// </summary>
    [Theory]
    [InlineData("./rules/real.json")]
    [InlineData("rules//real.json")]
    [InlineData("rules/./../rules/real.json")]
    [InlineData("./inside.json")]
    public void Empty_and_dot_parts_of_a_path_name_the_folder_they_stand_in(string path)
    {
        if (!OperatingSystem.IsLinux())
        {
            Assert.Skip("the links are Linux symbolic links");
        }

        Assert.Equal(files["rules/real.json"], ContentFile.ResolveLinks(files.Content + "/" + path));
    }

    [Fact]
    public void A_socket_or_a_name_the_system_cannot_hold_is_refused_in_one_line()
    {
        if (!OperatingSystem.IsLinux())
        {
            Assert.Skip("sockets as files and the name limit are Linux's");
        }

        using var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        // Binding creates the socket's entry in the folder, which is what ReadText then meets.
        socket.Bind(new UnixDomainSocketEndPoint(files["socket.json"]));

        Assert.Equal("a socket, not a regular file", Assert.Throws<ContentFileException>(() => ContentFile.ReadText(files["socket.json"])).Message);
        // The name is 305 characters with its extension, above the 255 bytes common Linux file
        // systems allow. The wording is not pinned, only that there is a message without line
        // breaks or other control characters.
        var tooLong = Assert.Throws<ContentFileException>(() => ContentFile.ReadText(files[new string('x', 300) + ".json"]));
        Assert.NotEmpty(tooLong.Message);
        Assert.DoesNotContain(tooLong.Message, char.IsControl);
    }

    /// <summary>
    /// {content} stands for the temporary folder, whose name differs on each run, and is replaced
    /// before comparing. With no relativeTo the path is made absolute first. A scene that cannot be
    /// read is blamed on itself, but a reference that leaves the folder is blamed on the scene that
    /// made it.
    /// </summary>
    [Theory]
    [InlineData("missing.json", null, "{content}/missing.json", "expected a readable scene file (no such file)")]
    [InlineData("folder.json", null, "{content}/folder.json", "expected a readable scene file (a folder, not a regular file)")]
    [InlineData("empty.json", "scene.json", "{content}/empty.json", "malformed JSON at line 1, column 1; expected valid JSON")]
    [InlineData("../outside.json", "scene.json", "{content}/scene.json", "expected a file path inside '{content}', found '../outside.json' which leaves it")]
    public void A_scene_that_cannot_be_read_or_named_fails_in_one_line_at_the_top_of_the_file(string path, string? relativeTo, string file, string problem)
    {
        var loader = new SceneLoader(ComponentRegistry.WithEngineComponents());

        var error = Assert.Throws<SceneLoadException>(() => loader.Load(relativeTo is null ? files[path] : path, relativeTo is null ? null : files[relativeTo]));

        Assert.Equal(file.Replace("{content}", files.Content, StringComparison.Ordinal), error.File);
        Assert.Equal("$", error.JsonPath);
        Assert.Equal(problem.Replace("{content}", files.Content, StringComparison.Ordinal), error.Problem);
    }

    /// <summary>
    /// The first row's target begins with the same text as the allowed folder, so a plain prefix
    /// test without a separator would let it through. The last row is refused for being absolute,
    /// although it points inside the folder.
    /// </summary>
    [Theory]
    [InlineData("/game/content/scenes/a.json", "../scenes-extra/b.json", "expected a file path inside '/game/content/scenes', found '../scenes-extra/b.json' which leaves it")]
    [InlineData("/game/content/scenes/a.json", "../scenes.json", "expected a file path inside '/game/content/scenes', found '../scenes.json' which leaves it")]
    [InlineData("/game/content/scenes/a.json", "../secrets.json", "expected a file path inside '/game/content/scenes', found '../secrets.json' which leaves it")]
    [InlineData("/game/content/scenes/a.json", "/game/content/scenes/b.json", "expected a relative file path inside '/game/content/scenes', found '/game/content/scenes/b.json'")]
    public void A_reference_is_refused_unless_it_stays_in_the_scene_files_own_folder(string fromFile, string reference, string problem)
    {
        if (!OperatingSystem.IsLinux())
        {
            Assert.Skip("the paths are Linux paths");
        }

        var error = Assert.Throws<SceneLoadException>(() => ContentPath.Resolve(fromFile, "$.graph", reference));

        Assert.Equal(problem, error.Problem);
    }

    /// <summary>
    /// The folder of /scene.json is the root, which already ends in a separator; adding another
    /// before a prefix test would wrongly refuse levels/b.json. The last row steps into sub and out
    /// again, which is fine because the result stays inside.
    /// </summary>
    [Theory]
    [InlineData("/scene.json", "levels/b.json", "/levels/b.json")]
    [InlineData("/game/content/scenes/a.json", "b.json", "/game/content/scenes/b.json")]
    [InlineData("/game/content/scenes/a.json", "./sub/../b.json", "/game/content/scenes/b.json")]
    public void A_reference_inside_the_folder_resolves_even_from_the_root_folder(string fromFile, string reference, string resolved)
    {
        if (!OperatingSystem.IsLinux())
        {
            Assert.Skip("the paths are Linux paths");
        }

        Assert.Equal(resolved, ContentPath.Resolve(fromFile, "$.graph", reference));
    }
}
