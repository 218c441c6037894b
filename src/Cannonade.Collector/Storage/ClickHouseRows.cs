using System.Buffers;
using System.Globalization;
using System.Text;
using Cannonade.Collector.Ingest;

namespace Cannonade.Collector.Storage;

/// <summary>
/// Writes event rows as ClickHouse's TabSeparated format, straight into UTF-8 bytes: the quickest
/// format for the server to read and for us to write. Columns in the table's order; text escaped as
/// the format asks; null is <c>\N</c>.
/// </summary>
internal static class ClickHouseRows
{
    // The longest a number or a time takes in text, with room to spare.
    private const int NumberBytes = 32;

    private static readonly SearchValues<char> Escaped = SearchValues.Create("\\\t\n\r\0");

    /// <summary>Writes the rows whose <paramref name="include"/> entry is true (all of them when it is null).</summary>
    public static void Write(IReadOnlyList<EventRow> rows, IReadOnlyList<bool>? include, IBufferWriter<byte> output)
    {
        for (var index = 0; index < rows.Count; index++)
        {
            if (include is null || include[index])
            {
                Write(rows[index], output);
            }
        }
    }

    /// <summary>Writes the idempotency keys of <paramref name="rows"/>: game, install id, session id, sequence.</summary>
    public static void WriteKeys(IReadOnlyList<EventRow> rows, IBufferWriter<byte> output)
    {
        foreach (var row in rows)
        {
            Text(output, row.Game, '\t');
            Text(output, row.InstallId, '\t');
            Text(output, row.SessionId, '\t');
            Formatted(output, row.Sequence, default, '\n');
        }
    }

    /// <summary>Writes each row's session (game, install id, session id) and, when asked, its sequence after them.</summary>
    public static void WriteSessions(IReadOnlyList<EventRow> rows, bool withSequence, IBufferWriter<byte> output)
    {
        foreach (var row in rows)
        {
            Text(output, row.Game, '\t');
            Text(output, row.InstallId, '\t');
            if (withSequence)
            {
                Text(output, row.SessionId, '\t');
                Formatted(output, row.Sequence, default, '\n');
            }
            else
            {
                Text(output, row.SessionId, '\n');
            }
        }
    }

    /// <summary>Writes a dashboard's scope: a row of game and day for each day of its range.</summary>
    public static void WriteScope(DashboardScope scope, IBufferWriter<byte> output)
    {
        foreach (var day in scope.Days())
        {
            Text(output, scope.Game, '\t');
            Formatted(output, day, "yyyy-MM-dd", '\n');
        }
    }

    private static void Write(EventRow row, IBufferWriter<byte> output)
    {
        Text(output, row.Game, '\t');
        Text(output, row.InstallId, '\t');
        Text(output, row.SessionId, '\t');
        Formatted(output, row.Sequence, default, '\t');
        Text(output, row.Name, '\t');
        Formatted(output, row.UtcTime, "yyyy-MM-dd HH:mm:ss", '\t');
        Formatted(output, row.Day, "yyyy-MM-dd", '\t');
        Formatted(output, row.Month, "yyyy-MM-dd", '\t');
        Number(output, row.GameSeconds, '\t');
        Text(output, row.GameVersion, '\t');
        Text(output, row.Platform, '\t');
        if (row.Parameters is null)
        {
            Null(output, '\t');
        }
        else
        {
            Text(output, row.Parameters, '\t');
        }

        Number(output, row.Level, '\t');
        Number(output, row.Stars, '\t');
        Number(output, row.Score, '\t');
        Number(output, row.LengthSeconds, '\n');
    }

    private static void Text(IBufferWriter<byte> output, string text, char end)
    {
        if (text.AsSpan().IndexOfAny(Escaped) < 0)
        {
            Raw(output, text, end);
            return;
        }

        var escaped = new StringBuilder(text.Length + 8);
        foreach (var character in text)
        {
            _ = character switch
            {
                '\\' => escaped.Append("\\\\"),
                '\t' => escaped.Append("\\t"),
                '\n' => escaped.Append("\\n"),
                '\r' => escaped.Append("\\r"),
                '\0' => escaped.Append("\\0"),
                _ => escaped.Append(character),
            };
        }

        Raw(output, escaped.ToString(), end);
    }

    private static void Raw(IBufferWriter<byte> output, string text, char end)
    {
        var span = output.GetSpan(Encoding.UTF8.GetMaxByteCount(text.Length) + 1);
        var written = Encoding.UTF8.GetBytes(text, span);
        span[written] = (byte)end;
        output.Advance(written + 1);
    }

    private static void Number(IBufferWriter<byte> output, double? value, char end)
    {
        if (value is { } number)
        {
            Formatted(output, number, "R", end);
        }
        else
        {
            Null(output, end);
        }
    }

    private static void Number(IBufferWriter<byte> output, int? value, char end)
    {
        if (value is { } number)
        {
            Formatted(output, number, default, end);
        }
        else
        {
            Null(output, end);
        }
    }

    private static void Formatted<T>(IBufferWriter<byte> output, T value, ReadOnlySpan<char> format, char end)
        where T : IUtf8SpanFormattable
    {
        var span = output.GetSpan(NumberBytes + 1);
        if (!value.TryFormat(span, out var written, format, CultureInfo.InvariantCulture))
        {
            throw new InvalidOperationException($"{value} did not fit in {NumberBytes} bytes.");
        }

        span[written] = (byte)end;
        output.Advance(written + 1);
    }

    private static void Null(IBufferWriter<byte> output, char end)
    {
        var span = output.GetSpan(3);
        span[0] = (byte)'\\';
        span[1] = (byte)'N';
        span[2] = (byte)end;
        output.Advance(3);
    }
}
