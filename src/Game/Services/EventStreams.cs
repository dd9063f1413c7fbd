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

/// <summary>
/// The analytics service of the desktop build: each event is one line of analytics.jsonl,
/// {"time": ISO-8601 UTC, "name", "params": [[name, value], ...]}, and a record of the upload when there is one.
/// </summary>
public sealed class LocalAnalytics : IAnalytics
{
    private readonly JsonLinesFile _file;
    private readonly OtlpLogUploader? _upload;
    private readonly IWallClock _clock;

    public LocalAnalytics(JsonLinesFile file, OtlpLogUploader? upload, IWallClock clock)
    {
        _file = file;
        _upload = upload;
        _clock = clock;
    }

    public JsonLinesFile File => _file;
    public OtlpLogUploader? Upload => _upload;

    public void LogEvent(string name) => LogEvent(name, []);

    public void LogEvent(string name, AnalyticsParameter[] parameters)
    {
        var time = _clock.UtcNow;
        _file.Write((time, name, parameters), static (w, e) =>
        {
            w.WriteString("time", EventStreams.Iso(e.time));
            w.WriteString("name", e.name);
            w.WriteStartArray("params");
            foreach (var p in e.parameters)
            {
                w.WriteStartArray();
                w.WriteStringValue(p.Name);
                if (!p.IsDouble) w.WriteStringValue(p.Text);
                else if (double.IsFinite(p.Number)) w.WriteNumberValue(p.Number);
                else w.WriteNullValue(); // JSON has no NaN; a revenue the SDK could not tell
                w.WriteEndArray();
            }
            w.WriteEndArray();
        });
        if (_upload == null) return;
        var attributes = new OtlpAttribute[parameters.Length];
        for (int i = 0; i < parameters.Length; i++)
            attributes[i] = parameters[i].IsDouble ? OtlpAttribute.Of(parameters[i].Name, parameters[i].Number) : OtlpAttribute.Of(parameters[i].Name, parameters[i].Text!);
        _upload.Enqueue(OtlpLogRecord.Encode(time, name, attributes));
    }

    internal void Close(TimeSpan grace)
    {
        _upload?.Close(grace);
        _file.Dispose();
    }
}

/// <summary>
/// The install-attribution service of the desktop build: each in-app event is one line of attribution.jsonl,
/// {"time", "name", "values": {...}}. There is no install source on a desktop, so conversion data, when
/// asked for, reports an organic install. Neither the developer key nor the app id is written anywhere.
/// </summary>
public sealed class LocalAttribution : IAttribution
{
    private readonly JsonLinesFile _file;
    private readonly OtlpLogUploader? _upload;
    private readonly IWallClock _clock;
    private readonly Log _log;

    public LocalAttribution(JsonLinesFile file, OtlpLogUploader? upload, IWallClock clock, Log log)
    {
        _file = file;
        _upload = upload;
        _clock = clock;
        _log = log;
    }

    public JsonLinesFile File => _file;
    public OtlpLogUploader? Upload => _upload;
    public bool IsDebug { get; private set; }
    public bool Started { get; private set; }
    private IConversionDataReceiver? _receiver;
    private bool _hasKey;

    public void SetIsDebug(bool debug) => IsDebug = debug;

    public void InitSDK(string devKey, string appId, IConversionDataReceiver? receiver)
    {
        _receiver = receiver;
        _hasKey = !string.IsNullOrEmpty(devKey) && !string.IsNullOrEmpty(appId);
    }

    public void StartSDK()
    {
        if (Started) return;
        Started = true;
        // NOTE: whether a key and an id are set is said; what they are never is.
        _log.Info($"attribution started ({(_hasKey ? "developer key and app id set" : "no developer key or app id set")}; debug {(IsDebug ? "on" : "off")}; conversion data {(_receiver != null ? "asked for" : "not asked for")})");
        _receiver?.OnConversionDataSuccess("""{"af_status":"Organic","is_first_launch":"unknown"}""");
    }

    public void SendEvent(string name, IReadOnlyDictionary<string, string> values)
    {
        var time = _clock.UtcNow;
        _file.Write((time, name, values), static (w, e) =>
        {
            w.WriteString("time", EventStreams.Iso(e.time));
            w.WriteString("name", e.name);
            w.WriteStartObject("values");
            foreach (var kv in e.values) w.WriteString(kv.Key, kv.Value);
            w.WriteEndObject();
        });
        if (IsDebug) _log.Info("attribution event " + name);
        if (_upload == null) return;
        var attributes = new OtlpAttribute[values.Count];
        int i = 0;
        foreach (var kv in values) attributes[i++] = OtlpAttribute.Of(kv.Key, kv.Value);
        _upload.Enqueue(OtlpLogRecord.Encode(time, name, attributes));
    }

    internal void Close(TimeSpan grace)
    {
        _upload?.Close(grace);
        _file.Dispose();
    }
}
