using System.Buffers;
using System.Globalization;
using System.Net;
using System.Net.Http.Headers;
using System.Text.Json;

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

/// <summary>
/// Sends log records to an OpenTelemetry collector over OTLP/HTTP in its JSON encoding, from a worker of
/// its own: the caller's thread only appends a line to a file.
///
/// Records wait in an outbox folder: open.jsonl takes them as they come (each handed to the operating
/// system at once); it is sealed into a numbered batch file when it is full or its first record has
/// lingered, and a batch is deleted only after the collector has answered it with success. So records
/// survive being offline and restarts (a new launch sends what the last one left), go out in the order
/// they came, and a batch the collector has acknowledged is never sent again. A batch whose answer was
/// lost on the way (a time-out after the collector took it) is sent again; its records keep their
/// "log.record.uid", so the back end can tell. Failures retry with a doubling wait, or the wait the
/// collector asks for; a batch the collector refuses outright (an answer other than success, 408, 429,
/// 502, 503 or 504) is kept aside as a .rejected file, not retried and not deleted.
///
/// The collector's address is never logged: it may carry a token.
/// </summary>
public sealed class OtlpLogUploader : IDisposable
{
    private const string OpenName = "open.jsonl";
    private const string BatchExtension = ".batch";
    private const string RejectedExtension = ".rejected";

    /// <summary>The most a batch file is read: 100 records of a few hundred bytes each, and room to spare.</summary>
    private const long MaxBatchBytes = 8L << 20;

    /// <summary>The most of a success answer read: it says at most how many records were refused.</summary>
    private const int MaxReplyBytes = 64 * 1024;

    private readonly object _gate = new();
    private readonly Log _log;
    private readonly OtlpUploadOptions _options;
    private readonly HttpClient _client;
    private readonly byte[] _head;
    private readonly CancellationTokenSource _stop = new();
    private readonly SemaphoreSlim _wake = new(0, 1);
    private readonly Queue<long> _batches = new();
    private readonly HashSet<string> _faultsLogged = new(StringComparer.Ordinal);
    private readonly Task _worker;

    // Under _gate.
    private FileStream? _open;
    private int _openRecords;
    private long _openSince;
    private long _nextSeq;
    private long _outboxBytes;
    private bool _closing;
    private bool _enqueueFailing;
    private bool _droppedLogged;

    // The worker's own.
    private TimeSpan _retryDelay;
    private long _retryAt;
    private bool _sendFailing;
    private volatile bool _backingOff;
    private long _sent;

    /// <param name="outbox">The folder of waiting records, one per stream ("outbox/analytics").</param>
    /// <param name="endpoint">The collector's logs address, from <see cref="TryEndpoint"/>.</param>
    /// <param name="scope">The instrumentation scope's name ("analytics").</param>
    /// <param name="resource">Resource attributes ("service.name").</param>
    public OtlpLogUploader(string outbox, Uri endpoint, string scope, IReadOnlyList<KeyValuePair<string, string>> resource,
        Log log, OtlpUploadOptions? options = null, HttpMessageHandler? handler = null)
    {
        _log = log;
        _options = options ?? new OtlpUploadOptions();
        Outbox = outbox;
        Endpoint = endpoint;
        Scope = scope;
        _head = Head(scope, resource);
        _retryDelay = _options.FirstRetryDelay;
        _client = new HttpClient(handler ?? new SocketsHttpHandler { PooledConnectionLifetime = TimeSpan.FromMinutes(2) })
        {
            Timeout = System.Threading.Timeout.InfiniteTimeSpan,
        };
        Recover();
        _worker = Task.Run(RunAsync);
    }

    public string Outbox { get; }
    public Uri Endpoint { get; }
    public string Scope { get; }

    /// <summary>Batches sealed and not yet acknowledged (the open file not counted).</summary>
    public int WaitingBatches { get { lock (_gate) return _batches.Count; } }

    /// <summary>Records acknowledged by the collector since this uploader started.</summary>
    public long Sent => Interlocked.Read(ref _sent);

    /// <summary>
    /// The logs address of a collector: a base address ("http://host:4318") gets "/v1/logs", one whose path
    /// already ends in it is taken as it is. Only http and https; the fault never quotes the address.
    /// </summary>
    public static bool TryEndpoint(string? url, out Uri endpoint, out string fault)
    {
        endpoint = null!;
        if (string.IsNullOrWhiteSpace(url)) { fault = "no address given"; return false; }
        if (!Uri.TryCreate(url.Trim(), UriKind.Absolute, out var parsed) || string.IsNullOrEmpty(parsed.Host)
            || (parsed.Scheme != Uri.UriSchemeHttp && parsed.Scheme != Uri.UriSchemeHttps))
        {
            fault = "the address is not a valid absolute http or https address";
            return false;
        }
        var builder = new UriBuilder(parsed);
        string path = builder.Path.TrimEnd('/');
        if (!path.EndsWith("/v1/logs", StringComparison.Ordinal)) builder.Path = path + "/v1/logs";
        endpoint = builder.Uri;
        fault = "";
        return true;
    }

    // ---- the caller's side ----

    /// <summary>Adds one encoded record (<see cref="OtlpLogRecord.Encode"/>); returns at once, never throws.</summary>
    public void Enqueue(ReadOnlySpan<byte> record)
    {
        bool wake;
        lock (_gate)
        {
            if (_closing) return;
            try
            {
                if (_open == null)
                {
                    Directory.CreateDirectory(Outbox);
                    _open = new FileStream(Path.Combine(Outbox, OpenName), FileMode.Append, FileAccess.Write, FileShare.Read);
                    _openRecords = 0;
                }
                if (_openRecords == 0) _openSince = System.Diagnostics.Stopwatch.GetTimestamp();
                _open.Write(record);
                _open.WriteByte((byte)'\n');
                _open.Flush();
                _openRecords++;
                _outboxBytes += record.Length + 1;
                if (_enqueueFailing)
                {
                    _enqueueFailing = false;
                    _log.Info($"the {Scope} outbox in {Outbox} is written again");
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
            {
                CloseOpenLocked();
                if (!_enqueueFailing) _log.Error($"the {Scope} outbox in {Outbox} cannot be written ({e.Message}); records are not sent until it can be");
                _enqueueFailing = true;
                return;
            }
            wake = _openRecords >= _options.MaxBatchRecords && SealLocked();
            while (_outboxBytes > _options.MaxOutboxBytes && _batches.Count > 1) DropOldestLocked();
        }
        if (wake) Wake();
    }

    /// <summary>
    /// Seals what waits, gives the worker up to <paramref name="grace"/> to send it, then stops. What is not
    /// acknowledged by then stays in the outbox for the next launch. Blocks at most about the grace.
    /// </summary>
    public void Close(TimeSpan grace)
    {
        lock (_gate)
        {
            if (_closing) return;
            SealLocked();
            _closing = true;
        }
        Wake();
        if (!_worker.Wait(grace)) _stop.Cancel();
        try { _worker.Wait(TimeSpan.FromSeconds(2)); }
        catch (AggregateException) { }
        _stop.Cancel();
    }

    public void Dispose()
    {
        Close(TimeSpan.Zero);
        _client.Dispose();
    }

    private void Wake()
    {
        try { if (_wake.CurrentCount == 0) _wake.Release(); }
        catch (SemaphoreFullException) { }
        catch (ObjectDisposedException) { }
    }

    // ---- the outbox ----

    // What a launch finds: batches left waiting, and an open file a crash or a quit left unsealed.
    private void Recover()
    {
        try
        {
            Directory.CreateDirectory(Outbox);
            var seqs = new List<long>();
            foreach (var file in Directory.EnumerateFiles(Outbox, "*" + BatchExtension))
            {
                if (long.TryParse(Path.GetFileNameWithoutExtension(file), NumberStyles.None, CultureInfo.InvariantCulture, out long seq))
                {
                    seqs.Add(seq);
                    _outboxBytes += new FileInfo(file).Length;
                }
            }
            foreach (var file in Directory.EnumerateFiles(Outbox, "*" + RejectedExtension))
                if (long.TryParse(Path.GetFileNameWithoutExtension(file), NumberStyles.None, CultureInfo.InvariantCulture, out long seq))
                    _nextSeq = Math.Max(_nextSeq, seq + 1);
            seqs.Sort();
            foreach (var seq in seqs) _batches.Enqueue(seq);
            if (seqs.Count > 0) _nextSeq = Math.Max(_nextSeq, seqs[^1] + 1);
            var open = Path.Combine(Outbox, OpenName);
            if (File.Exists(open) && new FileInfo(open).Length > 0)
            {
                _outboxBytes += new FileInfo(open).Length;
                _openRecords = 1; // unknown; any number above zero seals it
                SealLocked();
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Error($"the {Scope} outbox in {Outbox} cannot be read ({e.Message}); records waiting there are sent when it can be");
        }
    }

    private string BatchPath(long seq) => Path.Combine(Outbox, seq.ToString("D12", CultureInfo.InvariantCulture) + BatchExtension);

    /// <summary>Turns the open file into the next batch; true when there was something to seal.</summary>
    private bool SealLocked()
    {
        if (_openRecords == 0) return false;
        CloseOpenLocked();
        long seq = _nextSeq;
        try
        {
            File.Move(Path.Combine(Outbox, OpenName), BatchPath(seq), overwrite: false);
            DirectorySync.Flush(Outbox);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The records stay in open.jsonl; the next seal or the next launch tries again.
            if (_faultsLogged.Add("seal " + e.Message))
                _log.Error($"the {Scope} outbox in {Outbox} cannot seal a batch ({e.Message}); its records wait in {OpenName}");
            return false;
        }
        _nextSeq = seq + 1;
        _openRecords = 0;
        _batches.Enqueue(seq);
        return true;
    }

    private void CloseOpenLocked()
    {
        try { _open?.Dispose(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        _open = null;
    }

    private void DropOldestLocked()
    {
        long seq = _batches.Dequeue();
        var path = BatchPath(seq);
        try
        {
            _outboxBytes -= new FileInfo(path).Length;
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        if (_droppedLogged) return;
        _droppedLogged = true;
        _log.Error($"the {Scope} outbox in {Outbox} is past its {_options.MaxOutboxBytes >> 20} MiB bound while the collector cannot be reached; the oldest records are dropped");
    }

    // ---- the worker ----

    private async Task RunAsync()
    {
        var stop = _stop.Token;
        try
        {
            while (!stop.IsCancellationRequested)
            {
                long? next;
                bool closing;
                TimeSpan lingerLeft = System.Threading.Timeout.InfiniteTimeSpan;
                lock (_gate)
                {
                    closing = _closing;
                    if (_openRecords > 0)
                    {
                        var waited = System.Diagnostics.Stopwatch.GetElapsedTime(_openSince);
                        if (waited >= _options.Linger) SealLocked();
                        else lingerLeft = _options.Linger - waited;
                    }
                    next = _batches.Count > 0 ? _batches.Peek() : null;
                }

                TimeSpan retryLeft = next == null ? System.Threading.Timeout.InfiniteTimeSpan : RetryLeft();
                if (next != null && retryLeft == TimeSpan.Zero)
                {
                    _backingOff = false;
                    await SendAsync(next.Value, stop).ConfigureAwait(false);
                    continue;
                }
                // Closing: everything sealed has been sent, or the collector is being waited for; the rest waits for the next launch.
                if (closing) return;
                var wait = Min(lingerLeft, retryLeft);
                await _wake.WaitAsync(wait, stop).ConfigureAwait(false);
            }
        }
        catch (OperationCanceledException) when (stop.IsCancellationRequested) { }
        catch (Exception e)
        {
            // WARNING: this runs unobserved; a fault must be said, not vanish. The records stay in the outbox.
            _log.Error($"the {Scope} upload stopped on a fault ({e.GetType().Name}: {e.Message}); records wait in {Outbox} for the next launch");
        }
    }

    private TimeSpan RetryLeft()
    {
        if (!_backingOff) return TimeSpan.Zero;
        long now = System.Diagnostics.Stopwatch.GetTimestamp();
        return now >= _retryAt ? TimeSpan.Zero : TimeSpan.FromSeconds((_retryAt - now) / (double)System.Diagnostics.Stopwatch.Frequency);
    }

    private static TimeSpan Min(TimeSpan a, TimeSpan b)
    {
        if (a == System.Threading.Timeout.InfiniteTimeSpan) return b;
        if (b == System.Threading.Timeout.InfiniteTimeSpan) return a;
        return a < b ? a : b;
    }

    private enum Outcome { Sent, Retry, Rejected }

    private async Task SendAsync(long seq, CancellationToken stop)
    {
        string path = BatchPath(seq);
        byte[] content;
        int records;
        try
        {
            content = Body(RegularFile.ReadAllBytes(path, MaxBatchBytes), out records, out int torn);
            if (torn > 0) _log.Error($"the {Scope} outbox batch {Path.GetFileName(path)} held {torn} unreadable line(s); they are left out");
        }
        catch (FileNotFoundException)
        {
            Done(seq, path, delete: false, 0);
            return;
        }
        catch (FileRefusedException e)
        {
            // Not a batch this game wrote: retrying would hold every batch behind it for ever.
            SetAside(seq, path, $"the {Scope} outbox batch {Path.GetFileName(path)} is refused ({e.Message})");
            return;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Failed($"its batch cannot be read ({e.Message})", null);
            return;
        }
        if (records == 0)
        {
            Done(seq, path, delete: true, 0);
            return;
        }

        var (outcome, fault, retryAfter) = await PostAsync(content, stop).ConfigureAwait(false);
        switch (outcome)
        {
            case Outcome.Sent:
                Done(seq, path, delete: true, records);
                break;
            case Outcome.Rejected:
                SetAside(seq, path, $"the collector refused a batch of {records} {Scope} record(s) ({fault})");
                break;
            default:
                if (!stop.IsCancellationRequested) Failed(fault, retryAfter);
                break;
        }
    }

    private void SetAside(long seq, string path, string why)
    {
        _log.Error($"{why}; it is kept as {Path.GetFileNameWithoutExtension(path)}{RejectedExtension} and not sent again");
        try { File.Move(path, Path.ChangeExtension(path, RejectedExtension), overwrite: true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        Done(seq, path, delete: false, 0);
    }

    private void Done(long seq, string path, bool delete, int records)
    {
        long length = 0;
        if (delete)
        {
            try
            {
                var file = new FileInfo(path);
                if (file.Exists) length = file.Length;
                file.Delete();
                DirectorySync.Flush(Outbox);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // WARNING: a batch left behind would be sent again at the next launch; say so rather than hide it.
                _log.Error($"the {Scope} outbox cannot delete a sent batch ({e.Message}); the next launch may send it again");
            }
        }
        lock (_gate)
        {
            if (_batches.Count > 0 && _batches.Peek() == seq) _batches.Dequeue();
            _outboxBytes -= length;
        }
        Interlocked.Add(ref _sent, records);
        _retryDelay = _options.FirstRetryDelay;
        if (_sendFailing && records > 0)
        {
            _sendFailing = false;
            _faultsLogged.Clear();
            _log.Info($"the collector takes {Scope} records again");
        }
    }

    private void Failed(string fault, TimeSpan? retryAfter)
    {
        var delay = retryAfter is { } asked ? (asked < _options.MaxRetryDelay ? asked : _options.MaxRetryDelay) : _retryDelay;
        _retryDelay = _retryDelay * 2 < _options.MaxRetryDelay ? _retryDelay * 2 : _options.MaxRetryDelay;
        // A little spread, so many players coming back online do not all knock at once.
        delay += TimeSpan.FromMilliseconds(Random.Shared.NextDouble() * delay.TotalMilliseconds * 0.1);
        _retryAt = System.Diagnostics.Stopwatch.GetTimestamp() + (long)(delay.TotalSeconds * System.Diagnostics.Stopwatch.Frequency);
        _backingOff = true;
        _sendFailing = true;
        if (_faultsLogged.Add(fault))
            _log.Error($"{Scope} records not sent to the collector: {fault}; they wait in {Outbox} and are tried again");
    }

    private async Task<(Outcome, string, TimeSpan?)> PostAsync(byte[] content, CancellationToken stop)
    {
        using var limit = CancellationTokenSource.CreateLinkedTokenSource(stop);
        limit.CancelAfter(_options.RequestTimeout);
        try
        {
            using var message = new HttpRequestMessage(HttpMethod.Post, Endpoint) { Content = new ByteArrayContent(content) };
            message.Content.Headers.ContentType = new MediaTypeHeaderValue("application/json");
            using var response = await _client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, limit.Token).ConfigureAwait(false);
            int status = (int)response.StatusCode;
            if (response.IsSuccessStatusCode)
            {
                await PartialSuccessAsync(response, limit.Token).ConfigureAwait(false);
                return (Outcome.Sent, "", null);
            }
            string fault = $"HTTP {status} {response.ReasonPhrase}".TrimEnd();
            bool retryable = status is 408 or 429 or 502 or 503 or 504;
            return (retryable ? Outcome.Retry : Outcome.Rejected, fault, retryable ? RetryAfter(response) : null);
        }
        catch (OperationCanceledException) when (stop.IsCancellationRequested)
        {
            return (Outcome.Retry, "the upload was stopped with the game", null);
        }
        catch (OperationCanceledException)
        {
            return (Outcome.Retry, $"no answer within {_options.RequestTimeout.TotalSeconds:0.###} s", null);
        }
        catch (HttpRequestException e)
        {
            return (Outcome.Retry, NetFault.Reason(e, Endpoint), null);
        }
        catch (IOException e)
        {
            return (Outcome.Retry, NetFault.WithoutAddress(e.Message, Endpoint), null);
        }
    }

    private static TimeSpan? RetryAfter(HttpResponseMessage response)
    {
        var header = response.Headers.RetryAfter;
        if (header?.Delta is { } delta && delta >= TimeSpan.Zero) return delta;
        if (header?.Date is { } date)
        {
            var wait = date - DateTimeOffset.UtcNow;
            return wait > TimeSpan.Zero ? wait : TimeSpan.Zero;
        }
        return null;
    }

    // A success may still say that some records were refused; that is the collector's last word on them.
    private async Task PartialSuccessAsync(HttpResponseMessage response, CancellationToken token)
    {
        try
        {
            // NOTE: only the bound is read, however long the answer says it is or turns out to be; the rest is left unread.
            var body = new byte[MaxReplyBytes + 1];
            int length = 0, read;
            await using (var stream = await response.Content.ReadAsStreamAsync(token).ConfigureAwait(false))
                while (length < body.Length && (read = await stream.ReadAsync(body.AsMemory(length), token).ConfigureAwait(false)) > 0)
                    length += read;
            if (length > MaxReplyBytes)
            {
                if (_faultsLogged.Add("long reply"))
                    _log.Error($"the collector's answer to a batch of {Scope} records is longer than {MaxReplyBytes >> 10} KiB; it is taken as success and the rest is not read");
                return;
            }
            if (length == 0) return;
            using var doc = JsonText.Parse(body.AsMemory(0, length));
            if (doc.RootElement.ValueKind == JsonValueKind.Object
                && doc.RootElement.TryGetProperty("partialSuccess", out var partial) && partial.ValueKind == JsonValueKind.Object
                && partial.TryGetProperty("rejectedLogRecords", out var rejected)
                && (rejected.ValueKind == JsonValueKind.Number || rejected.ValueKind == JsonValueKind.String)
                && rejected.ToString() is var n && n != "0")
                _log.Error($"the collector refused {Log.OneLine(n)} {Scope} record(s) of a batch it took");
        }
        catch (JsonException) { }
        catch (Exception e) when (e is IOException or HttpRequestException or OperationCanceledException) { }
    }

    // ---- the request body ----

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
    private byte[] Body(byte[] batch, out int records, out int torn)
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
