/*
 * Checks the bytes ClickHouseRows writes for event rows and for their keys. Row builds a fixed
 * event, Fields writes it and splits the line at tabs, and the tests compare columns by position.
 */
using System.Buffers;
using System.Text;
using Cannonade.Collector.Ingest;
using Cannonade.Collector.Storage;

namespace Cannonade.Collector.Tests.Storage;

/// <summary>Rows as ClickHouse's TabSeparated reads them: escaped text, nulls, numbers and times in its forms.</summary>
public sealed class ClickHouseRowsTests
{
    [Theory]
    [InlineData("plain", "plain")]
    [InlineData("back\\slash", "back\\\\slash")]
    [InlineData("tab\there", "tab\\there")]
    [InlineData("line\nbreak\r", "line\\nbreak\\r")]
    [InlineData("nul\0", "nul\\0")]
    [InlineData("\\\t\\", "\\\\\\t\\\\")]
    [InlineData("é ü 漢", "é ü 漢")]
    public void Text_is_escaped_as_TabSeparated_asks(string parameters, string written)
    {
        // Column 11, counted from 0, holds the parameters.
        var fields = Fields(Row(parameters: parameters));
        Assert.Equal(written, fields[11]);
    }

    [Fact]
    public void Every_column_is_written_in_the_table_order_with_nulls_as_backslash_N()
    {
        // The row's 14 values become 16 columns: its time is written without the 440 ms, then
        // again as its day, 2026-12-31, and the first of its month, 2026-12-01.
        var fields = Fields(Row(parameters: null));
        Assert.Equal(
            ["cannonade", "install-1", "session-1", "42", "level_complete", "2026-12-31 21:14:10", "2026-12-31", "2026-12-01", "1.25", "1.0.0", "linux-x64", "\\N", "3", "\\N", "1234.5", "\\N"],
            fields);
    }

    [Fact]
    public void Rows_left_out_are_not_written_and_keys_are_four_columns()
    {
        var rows = new[] { Row("a"), Row("b"), Row("c") };
        var output = new ArrayBufferWriter<byte>();
        // The mask matches rows by index, so false in the middle drops only "b".
        ClickHouseRows.Write(rows, [true, false, true], output);
        var lines = Encoding.UTF8.GetString(output.WrittenSpan).Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(["a", "c"], lines.Select(line => line.Split('\t')[11]));

        var keys = new ArrayBufferWriter<byte>();
        ClickHouseRows.WriteKeys(rows, keys);
        // Splitting removes the newline, so it is added back; only the first key line is compared.
        Assert.Equal("cannonade\tinstall-1\tsession-1\t42\n", Encoding.UTF8.GetString(keys.WrittenSpan).Split('\n')[0] + "\n");
    }

    /// <summary>
    /// Splitting is sound only while tabs inside values are escaped; a raw one would shift the
    /// later columns. The null mask leaves no row out.
    /// </summary>
    private static string[] Fields(EventRow row)
    {
        var output = new ArrayBufferWriter<byte>();
        ClickHouseRows.Write([row], null, output);
        var text = Encoding.UTF8.GetString(output.WrittenSpan);
        Assert.EndsWith("\n", text, StringComparison.Ordinal);
        return text[..^1].Split('\t');
    }

    /// <summary>
    /// Two of the last four values are null, so null and numeric columns appear in one row.
    /// </summary>
    private static EventRow Row(string? parameters) => new(
        "cannonade", "install-1", "session-1", 42, "level_complete", new DateTime(2026, 12, 31, 21, 14, 10, 440, DateTimeKind.Utc),
        1.25, "1.0.0", "linux-x64", parameters, 3, null, 1234.5, null);
}
