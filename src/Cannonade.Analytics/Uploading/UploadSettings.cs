namespace Cannonade.Analytics.Uploading;

/// <summary>Where and how the game sends its analytics outbox.</summary>
/// <param name="CollectorUrl">The collector's base address; batches go to its <c>v1/events</c>.</param>
/// <param name="WriteKey">The game's write key, sent as a bearer token and never logged.</param>
public sealed record UploadSettings(Uri CollectorUrl, string WriteKey)
{
    /// <summary>The environment variable holding the write key, read when the build set none.</summary>
    public const string WriteKeyVariable = "CANNONADE_COLLECTOR_KEY";

    /// <summary>Most records in one batch.</summary>
    public int MaximumBatchRecords { get; init; } = 500;

    /// <summary>Most bytes of records in one batch, before compression.</summary>
    public int MaximumBatchBytes { get; init; } = 256 * 1024;

    /// <summary>Most unsent bytes the outbox keeps; past it the oldest unsent records are dropped, and counted.</summary>
    public long MaximumUnsentBytes { get; init; } = 16 * 1024 * 1024;

    /// <summary>How often the outbox is read for new records while everything is sent.</summary>
    public TimeSpan PollInterval { get; init; } = TimeSpan.FromMilliseconds(250);

    /// <summary>The first wait after a failed send; each failure after it doubles the wait, up to <see cref="MaximumBackoff"/>.</summary>
    public TimeSpan FirstBackoff { get; init; } = TimeSpan.FromMilliseconds(500);

    /// <summary>The longest wait between tries.</summary>
    public TimeSpan MaximumBackoff { get; init; } = TimeSpan.FromMinutes(2);

    /// <summary>How long one request may take.</summary>
    public TimeSpan RequestTimeout { get; init; } = TimeSpan.FromSeconds(15);
}
