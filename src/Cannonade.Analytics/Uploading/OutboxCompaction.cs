namespace Cannonade.Analytics.Uploading;

/// <summary>
/// Keeps the outbox from growing without end: before the game opens it, the records the collector
/// has acknowledged are cut from its front, once they are at least <see cref="MinimumAcknowledgedBytes"/>.
/// The unsent rest is written aside, the cursor set back to 0, and the rest moved over the outbox,
/// in that order: a game killed at any step finds an outbox whose cursor is at or before its first
/// unsent record, so at worst it sends acknowledged records again, which the collector stores once.
/// </summary>
public static class OutboxCompaction
{
    /// <summary>How much acknowledged front makes a rewrite worth it.</summary>
    public const long MinimumAcknowledgedBytes = 1024 * 1024;

    /// <summary>Cuts the acknowledged front of <paramref name="outboxPath"/>; true when it did. Failures leave everything as it was.</summary>
    public static bool Compact(string outboxPath, long minimumAcknowledgedBytes = MinimumAcknowledgedBytes)
    {
        var outbox = Path.GetFullPath(outboxPath);
        var cursorPath = outbox + ".cursor";
        var cursor = UploadCursor.Load(cursorPath);
        var aside = outbox + ".compacting";
        try
        {
            if (!File.Exists(outbox) || cursor.Offset < minimumAcknowledgedBytes || cursor.Offset > new FileInfo(outbox).Length)
            {
                return false;
            }

            using (var source = new FileStream(outbox, FileMode.Open, FileAccess.Read, FileShare.Read))
            using (var rest = new FileStream(aside, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                source.Seek(cursor.Offset, SeekOrigin.Begin);
                source.CopyTo(rest);
                rest.Flush(flushToDisk: true);
            }

            (cursor with { Offset = 0 }).Save(cursorPath);
            File.Move(aside, outbox, overwrite: true);
            return true;
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }
}
