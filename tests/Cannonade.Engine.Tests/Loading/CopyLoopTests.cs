namespace Cannonade.Engine.Tests.Loading;

using Cannonade.Engine.Loading;

/// <summary>
/// Templates whose copies copy other templates: a loop anywhere in the web is refused with the loop
/// named, and webs that end load however the references branch and join again.
/// </summary>
public sealed class CopyLoopTests
{
    private const string File = "levels/copies.json";

    private const string Ball = """{ "type": "Renderer" }, { "type": "RigidBody" }""";

    // Generous: the check walks each template once, so even a deep lattice takes milliseconds.
    private static readonly TimeSpan HangGuard = TimeSpan.FromSeconds(20);

    [Theory]
    [InlineData("t0>t1 t1>t2 t2>t1", "$.templates[2].components[2].fields.Template", "'t1' -> 't2' -> 't1'")]
    [InlineData("t0>t1 t1>t2 t2>t3 t3>t3", "$.templates[3].components[2].fields.Template", "'t3' -> 't3'")]
    [InlineData("t0>t1,t2 t1>t3 t2>t3 t3>t0", "$.templates[3].components[2].fields.Template", "'t0' -> 't1' -> 't3' -> 't0'")]
    [InlineData("t0>t1,t2 t1>t3,t4 t2>t0 t3 t4", "$.templates[2].components[2].fields.Template", "'t0' -> 't2' -> 't0'")]
    public void A_loop_anywhere_among_the_templates_is_refused_naming_it(string web, string path, string loop)
    {
        var error = Assert.Throws<SceneLoadException>(() => Parse(Templates(web)));

        Assert.Equal(path, error.JsonPath);
        Assert.Equal($"expected a template whose copies do not copy it again, but copies go round {loop}", error.Problem);
    }

    [Theory]
    [InlineData("t0>t1,t2 t1>t3 t2>t3 t3")]
    [InlineData("t0>t3 t1>t3 t2>t3 t3")]
    [InlineData("t0>t1,t1 t1>t2 t2")]
    public void Copies_that_branch_and_join_again_without_a_loop_load(string web) =>
        Assert.Equal(web.Split(' ').Length, Parse(Templates(web)).Templates.Count);

    [Fact]
    public async Task A_deep_lattice_of_templates_that_each_copy_both_of_the_next_pair_loads_at_once()
    {
        // 2^40 ways down the lattice: walking each way instead of each template would never end.
        const int Levels = 40;
        var web = string.Join(' ', Enumerable.Range(0, Levels).SelectMany(level => new[] { "a", "b" }.Select(side =>
            level == Levels - 1 ? $"{side}{level}" : $"{side}{level}>a{level + 1},b{level + 1}")));

        var load = Task.Run(() => Parse(Templates(web)), TestContext.Current.CancellationToken);
        Assert.Same(load, await Task.WhenAny(load, Task.Delay(HangGuard, TestContext.Current.CancellationToken)));

        Assert.Equal(2 * Levels, (await load).Templates.Count);
    }

    // "t0>t1,t2 t1" is template t0 copying t1 and t2, and t1 copying nothing.
    private static string Templates(string web)
    {
        var templates = web.Split(' ').Select(entry =>
        {
            var parts = entry.Split('>');
            var copiers = parts.Length == 1 ? [] : parts[1].Split(',').Select(target => $$""", { "type": "Copier", "fields": { "Template": "{{target}}" } }""");
            return $$"""{ "id": "{{parts[0]}}", "components": [ {{Ball}}{{string.Concat(copiers)}} ] }""";
        });
        return $$"""{ "format": 1, "templates": [ {{string.Join(", ", templates)}} ] }""";
    }

    private static SceneDefinition Parse(string text)
    {
        var registry = ComponentRegistry.WithEngineComponents();
        registry.Register("Copier", () => new Copier());
        return new SceneLoader(registry).Parse(text, File);
    }
}
