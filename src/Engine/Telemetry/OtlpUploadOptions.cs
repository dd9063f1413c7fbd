namespace LittleFixes.Engine.Telemetry;

/// <summary>How an <see cref="OtlpLogUploader"/> batches and retries.</summary>
public sealed class OtlpUploadOptions
{
    /// <summary>A batch is sent once it holds this many records...</summary>
    public int MaxBatchRecords { get; init; } = 100;

    /// <summary>...or once its first record has waited this long.</summary>
    public TimeSpan Linger { get; init; } = TimeSpan.FromSeconds(2);

    /// <summary>The wait after the first failed attempt; it doubles with each further one up to <see cref="MaxRetryDelay"/>.</summary>
    public TimeSpan FirstRetryDelay { get; init; } = TimeSpan.FromSeconds(1);

    public TimeSpan MaxRetryDelay { get; init; } = TimeSpan.FromMinutes(2);

    /// <summary>The longest one POST may take, from the request to the end of the answer.</summary>
    public TimeSpan RequestTimeout { get; init; } = TimeSpan.FromSeconds(10);

    /// <summary>
    /// The outbox's bound on disk. Past it the oldest waiting batch is dropped (and said so once): a phone
    /// that stays offline for months must not fill up with analytics.
    /// </summary>
    public long MaxOutboxBytes { get; init; } = 32L << 20;
}
