namespace Cannonade.Analytics.Uploading;

// The next batch read from the outbox past the cursor, or the oldest unsent records dropped when
// there are more of them than the bound.
public sealed partial class OutboxUploader
{
    private OutboxBatch ReadBatch()
    {
        long start;
        lock (gate)
        {
            start = cursor.Offset;
        }

        FileStream file;
        try
        {
            file = new FileStream(outboxPath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete, bufferSize: 0);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            return OutboxBatch.Empty(start);
        }

        using (file)
        {
            var length = file.Length;
            if (length < start)
            {
                // The outbox was replaced or emptied behind the game's back: what it holds now is all unsent.
                lock (gate)
                {
                    cursor = new UploadCursor(0, cursor.Dropped);
                }

                start = 0;
            }

            if (length - start > settings.MaximumUnsentBytes)
            {
                return DropOldest(file, start, length);
            }

            var limit = nextBatchLimit > 0 ? nextBatchLimit : settings.MaximumBatchRecords;
            var count = (int)Math.Min(readBuffer.Length, length - start);
            file.Seek(start, SeekOrigin.Begin);
            file.ReadExactly(readBuffer, 0, count);
            return OutboxBatch.Read(readBuffer.AsMemory(0, count), start, limit);
        }
    }

    private OutboxBatch DropOldest(FileStream file, long start, long length)
    {
        // Skip whole lines until what is left fits the bound.
        var keepFrom = length - settings.MaximumUnsentBytes;
        file.Seek(keepFrom, SeekOrigin.Begin);
        var end = keepFrom;
        int next;
        while ((next = file.ReadByte()) >= 0)
        {
            end++;
            if (next == '\n')
            {
                break;
            }
        }

        file.Seek(start, SeekOrigin.Begin);
        long dropped = 0;
        for (var position = start; position < end; position++)
        {
            if (file.ReadByte() == '\n')
            {
                dropped++;
            }
        }

        log($"the analytics outbox is over {settings.MaximumUnsentBytes} unsent bytes; the {dropped} oldest unsent records are dropped");
        return new OutboxBatch(start, end, [], [], [], dropped);
    }
}
