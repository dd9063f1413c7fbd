using System.Buffers;
using System.Text.Json;

namespace LittleFixes.Engine.Telemetry;

/// <summary>
/// The OTLP/HTTP JSON export request around a batch of encoded records: the resource and the scope once,
/// then the batch file's lines as the list of log records.
/// </summary>
internal sealed class OtlpExportBody
{
    private readonly byte[] _head;

    /// <param name="scope">The instrumentation scope's name ("analytics").</param>
    /// <param name="resource">Resource attributes ("service.name").</param>
    public OtlpExportBody(string scope, IReadOnlyList<KeyValuePair<string, string>> resource) => _head = Head(scope, resource);

    private static byte[] Head(string scope, IReadOnlyList<KeyValuePair<string, string>> resource)
    {
        var buffer = new ArrayBufferWriter<byte>(256);
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteStartArray("resourceLogs");
            w.WriteStartObject();
            w.WriteStartObject("resource");
            w.WriteStartArray("attributes");
            foreach (var kv in resource) OtlpLogRecord.Attribute(w, OtlpAttribute.Of(kv.Key, kv.Value));
            w.WriteEndArray();
            w.WriteEndObject();
            w.WriteStartArray("scopeLogs");
            w.WriteStartObject();
            w.WriteStartObject("scope");
            w.WriteString("name", scope);
            w.WriteEndObject();
            w.WriteStartArray("logRecords");
            w.Flush();
        }
        // The writer would close what is open; the head stops inside the records' list.
        return buffer.WrittenSpan.ToArray();
    }

    private static ReadOnlySpan<byte> Tail => "]}]}]}"u8;

    private static ReadOnlySpan<byte> Utf8Bom => [0xEF, 0xBB, 0xBF];

    /// <summary>The export request for a batch file; lines that are not a whole JSON object (a torn last line) are left out.</summary>
    public byte[] For(byte[] batch, out int records, out int torn)
    {
        records = 0;
        torn = 0;
        var body = new ArrayBufferWriter<byte>(batch.Length + _head.Length + 16);
        body.Write(_head);
        var rest = batch.AsSpan();
        while (rest.Length > 0)
        {
            int end = rest.IndexOf((byte)'\n');
            var line = end < 0 ? rest : rest[..end];
            rest = end < 0 ? default : rest[(end + 1)..];
            // A byte-order mark at the start of a line (an editor's, or a tool's append) is no part of the record.
            if (line.StartsWith(Utf8Bom)) line = line[Utf8Bom.Length..];
            if (line.IsEmpty) continue;
            if (!IsObject(line))
            {
                torn++;
                continue;
            }
            if (records > 0) body.Write(","u8);
            body.Write(line);
            records++;
        }
        body.Write(Tail);
        return body.WrittenSpan.ToArray();
    }

    private static bool IsObject(ReadOnlySpan<byte> line)
    {
        try
        {
            using var doc = JsonText.Parse(line.ToArray());
            return doc.RootElement.ValueKind == JsonValueKind.Object;
        }
        catch (JsonException) { return false; }
    }
}
