namespace Cannonade.Engine.Loading;

using System.Globalization;
using System.Text;

/// <summary>
/// Reads the files the game is told to read (scenes, graphs, input scripts, settings) so that no
/// path or file can crash or hang it: only regular files are opened (a device, FIFO, socket or
/// folder is refused before any open, so a FIFO never blocks), at most <see cref="MaxBytes"/> are
/// read, and every failure is a <see cref="ContentFileException"/> with a one-clause message.
/// </summary>
public static class ContentFile
{
    /// <summary>
    /// The largest file read, 4 MiB: far above any scene, graph or input script the game has, and
    /// small enough that a wrong file fails at once instead of filling memory.
    /// </summary>
    public const int MaxBytes = 4 * 1024 * 1024;

    /// <summary>Links followed in one path before it is called a loop; Linux stops at 40 too.</summary>
    private const int MaxLinks = 40;

    private static readonly byte[] ByteOrderMark = [0xEF, 0xBB, 0xBF];

    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>
    /// The whole of the regular file at <paramref name="path"/> (symbolic links followed) as UTF-8
    /// text without a byte order mark.
    /// </summary>
    /// <exception cref="ContentFileException">
    /// The path is empty or holds a control character, names no file, a folder, a device, FIFO or
    /// socket, a file larger than <paramref name="maxBytes"/>, a file that is not UTF-8, or one
    /// that cannot be read.
    /// </exception>
    public static string ReadText(string path, int maxBytes = MaxBytes)
    {
        if (PathProblem(path) is { } problem)
        {
            throw new ContentFileException(problem);
        }

        try
        {
            var real = ResolveLinks(path);
            if (FileKind.NotRegular(real) is { } kind)
            {
                throw new ContentFileException($"{kind}, not a regular file");
            }

            using var stream = new FileStream(real, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 1, FileOptions.SequentialScan);
            var bytes = ReadBounded(stream, maxBytes);
            var start = bytes.AsSpan().StartsWith(ByteOrderMark) ? ByteOrderMark.Length : 0;
            return StrictUtf8.GetString(bytes, start, bytes.Length - start);
        }
        catch (DecoderFallbackException)
        {
            throw new ContentFileException("not UTF-8 text");
        }
        catch (FileNotFoundException)
        {
            throw new ContentFileException("no such file");
        }
        catch (DirectoryNotFoundException)
        {
            throw new ContentFileException("no such file (a part of the path is missing or is not a folder)");
        }
        catch (Exception exception) when (exception is not ContentFileException
            and (IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException or System.Security.SecurityException))
        {
            throw new ContentFileException(OneLine(exception.Message), exception);
        }
    }

    /// <summary>
    /// Whether <paramref name="path"/> (links followed) names an existing file, not a folder: what a
    /// load check asks of a file it will read later, without reading it.
    /// </summary>
    public static bool Exists(string path) => File.Exists(path);

    /// <summary>
    /// Why <paramref name="path"/> cannot name a file, or null: it is empty, or holds a control
    /// character (NUL cannot be in a path at all, and the others would break one-line messages).
    /// </summary>
    public static string? PathProblem(string path)
    {
        if (path.Length == 0)
        {
            return "the path is empty";
        }

        for (var i = 0; i < path.Length; i++)
        {
            if (char.IsControl(path[i]))
            {
                return $"the path holds the control character U+{(int)path[i]:X4} at character {i + 1}";
            }
        }

        return null;
    }

    /// <summary><paramref name="text"/> with control characters written as \uXXXX, fit for a one-line message.</summary>
    public static string Printable(string text)
    {
        if (!text.Any(char.IsControl))
        {
            return text;
        }

        var builder = new StringBuilder(text.Length + 8);
        foreach (var character in text)
        {
            builder.Append(char.IsControl(character) ? string.Create(CultureInfo.InvariantCulture, $"\\u{(int)character:X4}") : character.ToString());
        }

        return builder.ToString();
    }

    /// <summary>
    /// The absolute path <paramref name="path"/> leads to with every symbolic link on the way
    /// followed, as the operating system would ("a/../b" after a link climbs from the link's
    /// target). Parts that do not exist are kept as written.
    /// </summary>
    /// <exception cref="ContentFileException">The links form a loop or chain too long to follow.</exception>
    public static string ResolveLinks(string path)
    {
        var absolute = Path.IsPathRooted(path) ? path : Path.Combine(Environment.CurrentDirectory, path);
        var current = Path.GetPathRoot(absolute)!;
        var parts = new Stack<string>();
        PushParts(parts, absolute[current.Length..]);
        var links = 0;
        while (parts.TryPop(out var part))
        {
            if (part is "." or "")
            {
                continue;
            }

            if (part == "..")
            {
                current = Path.GetDirectoryName(current) ?? current;
                continue;
            }

            var next = Path.Join(current, part);
            if (new FileInfo(next).LinkTarget is not { } target)
            {
                current = next;
                continue;
            }

            if (++links > MaxLinks)
            {
                throw new ContentFileException($"more than {MaxLinks} symbolic links on the way; is there a loop?");
            }

            if (Path.IsPathRooted(target))
            {
                current = Path.GetPathRoot(target)!;
                target = target[current.Length..];
            }

            PushParts(parts, target);
        }

        return current;
    }

    private static void PushParts(Stack<string> parts, string path)
    {
        var split = path.Split([Path.DirectorySeparatorChar, Path.AltDirectorySeparatorChar]);
        for (var i = split.Length - 1; i >= 0; i--)
        {
            parts.Push(split[i]);
        }
    }

    private static byte[] ReadBounded(FileStream stream, int maxBytes)
    {
        // The size on disk is only a hint: a file may grow while it is read, so the bound is on what is read.
        var hint = stream.Length;
        if (hint > maxBytes)
        {
            throw new ContentFileException(TooLarge(maxBytes));
        }

        var buffer = new byte[(int)hint + 1];
        var filled = 0;
        while (true)
        {
            if (filled == buffer.Length)
            {
                if (buffer.Length > maxBytes)
                {
                    throw new ContentFileException(TooLarge(maxBytes));
                }

                Array.Resize(ref buffer, (int)Math.Min((long)buffer.Length * 2, (long)maxBytes + 1));
            }

            var read = stream.Read(buffer, filled, buffer.Length - filled);
            if (read == 0)
            {
                return buffer[..filled];
            }

            filled += read;
        }
    }

    private static string TooLarge(int maxBytes) =>
        maxBytes % (1024 * 1024) == 0
            ? $"larger than the {maxBytes / (1024 * 1024)} MiB a file may have"
            : $"larger than the {maxBytes} bytes a file may have";

    private static string OneLine(string message) => Printable(message.ReplaceLineEndings(" ").Trim());
}
