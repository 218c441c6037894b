namespace Cannonade.CommandLine;

using Cannonade.Engine.Loading;

/// <summary>
/// The checks on the files a run writes (<c>--trace</c>, <c>--stats</c>, <c>--screenshot</c> and the
/// picture of <c>--graph-png</c>), made before anything is opened: none may be a FIFO or socket,
/// whose open would wait for a reader, and none may be the same file as one the run reads (an
/// input, a content file, the data folder's files), which its first write would destroy. Files
/// are compared by identity (device and inode), so another name for the same file is caught.
/// </summary>
internal static class OutputFiles
{
    /// <summary>Content files compared at most: a scene given from a crowded folder must not make the start slow.</summary>
    private const int MaximumContentFiles = 10_000;

    /// <summary>Throws <see cref="UsageException"/> for the first output of <paramref name="options"/> that breaks a rule.</summary>
    public static void Check(HostOptions options)
    {
        var outputs = Outputs(options).ToList();
        if (outputs.Count == 0)
        {
            return;
        }

        foreach (var (_, path, what) in outputs)
        {
            // A device such as /dev/null or /dev/full stays a fine place to write; a folder fails as it opens.
            if (FileKind.NotRegular(path) is { } kind && (kind.StartsWith("a FIFO", StringComparison.Ordinal) || kind == "a socket"))
            {
                throw new UsageException($"{path}: cannot write {what} ({kind}, which would wait for a reader; expected a regular file)");
            }
        }

        var inputs = Inputs(options).ToList();
        for (var i = 0; i < outputs.Count; i++)
        {
            var (flag, path, _) = outputs[i];
            foreach (var (otherFlag, otherPath) in inputs.Concat(outputs.Take(i).Select(o => (o.Flag, o.Path))))
            {
                if (FileKind.SameFile(path, otherPath))
                {
                    throw new UsageException($"{flag} '{path}': the same file as {otherFlag} '{otherPath}'; expected a file of its own, as writing it would destroy the other");
                }
            }

            foreach (var content in ContentFiles(options))
            {
                if (FileKind.SameFile(path, content))
                {
                    throw new UsageException($"{flag} '{path}': the same file as the content file '{content}'; expected a file outside the content");
                }
            }
        }
    }

    private static IEnumerable<(string Flag, string Path, string What)> Outputs(HostOptions options)
    {
        if (options.TracePath is { } trace)
        {
            yield return ("--trace", trace, "the trace");
        }

        if (options.StatsPath is { } stats)
        {
            yield return ("--stats", stats, "the stats");
        }

        if (options.ScreenshotPath is { } screenshot)
        {
            yield return ("--screenshot", screenshot, "the screenshot");
        }

        if (options.GraphPicture is { } picture)
        {
            yield return ("--graph-png", picture.Png, "the picture");
        }
    }

    private static IEnumerable<(string Flag, string Path)> Inputs(HostOptions options)
    {
        yield return ("--scene", options.ScenePath);
        if (options.InputPath is { } input)
        {
            yield return ("--input", input);
        }

        foreach (var (flag, value) in options.Extra.Where(extra => extra.Key == "--ad-settings"))
        {
            yield return (flag, value);
        }

        if (options.GraphPicture is { } picture)
        {
            yield return ("--graph-png", picture.Graph);
        }

        if (options.DataDirectory is { } data)
        {
            foreach (var name in (string[])["analytics.jsonl", "saved-data.json", "saved-data.json.tmp"])
            {
                yield return ("the data file", Path.Combine(data, name));
            }
        }
    }

    /// <summary>The files in the folders a run's content is read from (the scene's, the graph's for a picture), links not followed.</summary>
    private static IEnumerable<string> ContentFiles(HostOptions options)
    {
        var folders = new List<string>();
        if (options.GraphPicture is { } picture)
        {
            folders.Add(Path.GetDirectoryName(Path.GetFullPath(picture.Graph))!);
        }
        else
        {
            folders.Add(Path.GetDirectoryName(Path.GetFullPath(options.ScenePath))!);
        }

        var enumeration = new EnumerationOptions { RecurseSubdirectories = true, IgnoreInaccessible = true, AttributesToSkip = FileAttributes.ReparsePoint };
        foreach (var folder in folders.Where(Directory.Exists))
        {
            foreach (var file in Directory.EnumerateFiles(folder, "*", enumeration).Take(MaximumContentFiles))
            {
                yield return file;
            }
        }
    }
}
