using System.Text.Json;

namespace Cannonade.Analytics.Uploading;

/// <summary>
/// How far the outbox has been sent: the byte offset of the first record the collector has not
/// acknowledged, and how many records were dropped unsent (over the size bound, or refused by the
/// collector). Kept in a file beside the outbox and replaced whole (written aside, then moved over),
/// so a killed game finds either the old cursor or the new one, and at worst sends a batch again,
/// which the collector stores once.
/// </summary>
public sealed record UploadCursor(long Offset, long Dropped)
{
    /// <summary>Reads the cursor at <paramref name="path"/>; a missing or unreadable one starts from the beginning.</summary>
    public static UploadCursor Load(string path)
    {
        try
        {
            var saved = JsonSerializer.Deserialize<UploadCursor>(File.ReadAllBytes(path));
            return saved is { Offset: >= 0, Dropped: >= 0 } ? saved : new UploadCursor(0, 0);
        }
        catch (Exception exception) when (exception is IOException or JsonException or UnauthorizedAccessException)
        {
            return new UploadCursor(0, 0);
        }
    }

    /// <summary>Replaces the cursor at <paramref name="path"/> with this one, through the operating system.</summary>
    public void Save(string path)
    {
        var aside = path + ".new";
        using (var file = new FileStream(aside, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            JsonSerializer.Serialize(file, this);
            file.Flush(flushToDisk: true);
        }

        File.Move(aside, path, overwrite: true);
    }
}
