using System.Globalization;
using System.Text.Json;
using LittleFixes.Engine;

namespace LittleFixes.Game;

/// <summary>
/// Where the desktop build's analytics and attribution events go: a JSON-lines file each in the data folder
/// and, when a collector's address is set, an OTLP upload each that runs on its own worker.
/// </summary>
public sealed class EventStreams : IDisposable
{
    public const string AnalyticsFile = "analytics.jsonl";
    public const string AttributionFile = "attribution.jsonl";
    public const string OutboxFolder = "outbox";

    /// <summary>How long the end of a run waits for the upload to send what it holds; the rest waits for the next launch.</summary>
    public static readonly TimeSpan CloseGrace = TimeSpan.FromSeconds(2);

    public EventStreams(string dataDirectory, string collectorUrl, string appVersion, IWallClock clock, Log log,
        OtlpUploadOptions? uploadOptions = null)
    {
        OtlpLogUploader? analyticsUpload = null, attributionUpload = null;
        if (!string.IsNullOrWhiteSpace(collectorUrl))
        {
            if (OtlpLogUploader.TryEndpoint(collectorUrl, out var endpoint, out string fault))
            {
                var resource = new[]
                {
                    KeyValuePair.Create("service.name", "little-fixes"),
                    KeyValuePair.Create("service.version", appVersion),
                };
                string outbox = Path.Combine(dataDirectory, OutboxFolder);
                analyticsUpload = new OtlpLogUploader(Path.Combine(outbox, "analytics"), endpoint, "analytics", resource, log, uploadOptions);
                attributionUpload = new OtlpLogUploader(Path.Combine(outbox, "attribution"), endpoint, "attribution", resource, log, uploadOptions);
            }
            // NOTE: the address is not quoted; it may carry a token.
            else log.Error($"urlCollector of EventController: {fault}; events are kept in the data folder only");
        }
        Analytics = new LocalAnalytics(new JsonLinesFile(dataDirectory, AnalyticsFile, log), analyticsUpload, clock);
        Attribution = new LocalAttribution(new JsonLinesFile(dataDirectory, AttributionFile, log), attributionUpload, clock, log);
    }

    public LocalAnalytics Analytics { get; }
    public LocalAttribution Attribution { get; }

    public void Close(TimeSpan grace)
    {
        // Both uploads share the grace: each is given what is left of it.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        Analytics.Close(grace);
        var left = grace - clock.Elapsed;
        Attribution.Close(left > TimeSpan.Zero ? left : TimeSpan.Zero);
    }

    public void Dispose() => Close(TimeSpan.Zero);

    internal static string Iso(DateTime utc) =>
        DateTime.SpecifyKind(utc, DateTimeKind.Utc).ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture);
}
