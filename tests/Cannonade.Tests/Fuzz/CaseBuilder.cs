namespace Cannonade.Tests.Fuzz;

using System.Text.Json.Nodes;

/// <summary>
/// What a family uses to make one case: the case's random source, the baseline files, and the
/// changes made so far. Changed files replace the baseline ones in the case folder.
/// </summary>
internal sealed class CaseBuilder(Random random, Baseline baseline)
{
    private readonly Dictionary<string, CaseFile> files = new(StringComparer.Ordinal);
    private readonly List<string> arguments = [.. Baseline.Arguments];
    private readonly List<string> notes = [];

    public Random Random { get; } = random;

    /// <summary>True when the case must run in a child host (it may block or exhaust memory in a read).</summary>
    public bool NeedsChildProcess { get; set; }

    /// <summary>The host's command line; edit it in place.</summary>
    public List<string> Arguments => arguments;

    /// <summary>The file's current text (changed or baseline).</summary>
    public string Text(string path) =>
        files.TryGetValue(path, out var file) && file.Kind == CaseFileKind.Text ? file.Text : baseline.Files[path];

    public JsonNode Json(string path) => Parse(Text(path));

    public void Set(string path, string text) => files[path] = CaseFile.Of(path, text);

    /// <summary>
    /// Edits <paramref name="path"/> as a JSON tree; for the input script, one of its lines
    /// chosen at random (the line number joins the description).
    /// </summary>
    public void Edit(string path, Action<JsonTree> edit)
    {
        if (path != Baseline.Input)
        {
            var tree = new JsonTree(Json(path));
            edit(tree);
            Set(path, tree.Write());
            return;
        }

        var lines = Text(path).Split('\n');
        var candidates = Enumerable.Range(0, lines.Length).Where(i => lines[i].Trim().Length > 0).ToArray();
        var line = candidates[Random.Next(candidates.Length)];
        var lineTree = new JsonTree(Parse(lines[line]));
        edit(lineTree);
        lines[line] = lineTree.Write().ReplaceLineEndings(" ");
        Note($"line {line + 1}");
        Set(path, string.Join('\n', lines));
    }

    public void Put(CaseFile file) => files[file.RelativePath] = file;

    /// <summary>Adds to the one-line description of the case.</summary>
    public void Note(string note) => notes.Add(note);

    /// <summary>Makes the case start in the scene that loads <paramref name="file"/>.</summary>
    public void StartFor(string file) => Replace("--scene", "{root}/" + Baseline.SceneLoading(file));

    /// <summary>Sets the value after <paramref name="flag"/>, adding the flag if missing.</summary>
    public void Replace(string flag, string value)
    {
        var at = arguments.IndexOf(flag);
        if (at < 0)
        {
            arguments.Add(flag);
            arguments.Add(value);
        }
        else
        {
            arguments[at + 1] = value;
        }
    }

    public T Pick<T>(IReadOnlyList<T> choices) => choices[Random.Next(choices.Count)];

    private static JsonNode Parse(string text) =>
        JsonNode.Parse(text, documentOptions: new() { CommentHandling = System.Text.Json.JsonCommentHandling.Skip })!;

    public FuzzCase Build(string family, int index, int seed) =>
        new(family, index, seed, string.Join("; ", notes), [.. files.Values], [.. arguments], NeedsChildProcess);
}
