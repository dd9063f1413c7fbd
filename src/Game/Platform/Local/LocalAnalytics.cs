using LittleFixes.Engine;

namespace LittleFixes.Game;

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
