using LittleFixes.Engine;

namespace LittleFixes.Game;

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
