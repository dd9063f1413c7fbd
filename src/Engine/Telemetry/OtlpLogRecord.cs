using System.Buffers;
using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace LittleFixes.Engine.Telemetry;

/// <summary>One attribute of a log record: a string or a double value under a key.</summary>
public readonly struct OtlpAttribute
{
    private OtlpAttribute(string key, string? text, double number)
    {
        Key = key;
        Text = text;
        Number = number;
    }

    public string Key { get; }

    /// <summary>The string value; null for a double.</summary>
    public string? Text { get; }

    public double Number { get; }

    public bool IsDouble => Text == null;

    public static OtlpAttribute Of(string key, string value) => new(key, value ?? "", 0);

    public static OtlpAttribute Of(string key, double value) => new(key, null, value);
}

/// <summary>
/// A log record in the JSON encoding of OTLP/HTTP (the "logRecords" element of an export request): time,
/// body, attributes. Every record carries a "log.record.uid" made when it is encoded, so a back end can
/// recognise one it already has should a batch whose answer was lost come a second time.
/// </summary>
public static class OtlpLogRecord
{
    public const string UidKey = "log.record.uid";

    private static readonly JsonWriterOptions Options = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    /// <summary>The record as UTF-8 JSON, on one line.</summary>
    public static byte[] Encode(DateTime timeUtc, string body, ReadOnlySpan<OtlpAttribute> attributes)
    {
        var buffer = new ArrayBufferWriter<byte>(256);
        using (var w = new Utf8JsonWriter(buffer, Options))
        {
            var utc = DateTime.SpecifyKind(timeUtc.Kind == DateTimeKind.Local ? timeUtc.ToUniversalTime() : timeUtc, DateTimeKind.Utc);
            string nanos = ((utc.Ticks - DateTime.UnixEpoch.Ticks) * 100).ToString(CultureInfo.InvariantCulture);
            w.WriteStartObject();
            // NOTE: 64-bit integers are strings in the JSON form of OTLP, as in every protobuf JSON mapping.
            w.WriteString("timeUnixNano", nanos);
            w.WriteString("observedTimeUnixNano", nanos);
            w.WriteNumber("severityNumber", 9);
            w.WriteString("severityText", "INFO");
            w.WriteStartObject("body");
            w.WriteString("stringValue", body);
            w.WriteEndObject();
            w.WriteStartArray("attributes");
            Attribute(w, OtlpAttribute.Of("event.name", body));
            Attribute(w, OtlpAttribute.Of(UidKey, Guid.CreateVersion7(new DateTimeOffset(utc)).ToString("N")));
            foreach (var a in attributes) Attribute(w, a);
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return buffer.WrittenSpan.ToArray();
    }

    internal static void Attribute(Utf8JsonWriter w, OtlpAttribute a)
    {
        w.WriteStartObject();
        w.WriteString("key", a.Key);
        w.WriteStartObject("value");
        if (!a.IsDouble) w.WriteString("stringValue", a.Text);
        else if (double.IsFinite(a.Number)) w.WriteNumber("doubleValue", a.Number);
        // NOTE: JSON has no NaN or infinity; the protobuf JSON mapping writes them as these strings.
        else w.WriteString("doubleValue", double.IsNaN(a.Number) ? "NaN" : a.Number > 0 ? "Infinity" : "-Infinity");
        w.WriteEndObject();
        w.WriteEndObject();
    }
}
