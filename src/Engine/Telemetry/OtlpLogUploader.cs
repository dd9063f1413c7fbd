namespace LittleFixes.Engine.Telemetry;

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
public sealed partial class OtlpLogUploader : IDisposable
{
    private readonly Log _log;
    private readonly OtlpUploadOptions _options;
    private readonly HttpClient _client;
    private readonly OtlpExportBody _body;
    private readonly OtlpOutbox _outbox;
    private readonly CancellationTokenSource _stop = new();
    private readonly SemaphoreSlim _wake = new(0, 1);
    private readonly HashSet<string> _faultsLogged = new(StringComparer.Ordinal);
    private readonly Task _worker;

    /// <param name="outbox">The folder of waiting records, one per stream ("outbox/analytics").</param>
    /// <param name="endpoint">The collector's logs address, from <see cref="TryEndpoint"/>.</param>
    /// <param name="scope">The instrumentation scope's name ("analytics").</param>
    /// <param name="resource">Resource attributes ("service.name").</param>
    public OtlpLogUploader(string outbox, Uri endpoint, string scope, IReadOnlyList<KeyValuePair<string, string>> resource,
        Log log, OtlpUploadOptions? options = null, HttpMessageHandler? handler = null)
    {
        _log = log;
        _options = options ?? new OtlpUploadOptions();
        Endpoint = endpoint;
        Scope = scope;
        _body = new OtlpExportBody(scope, resource);
        _retryDelay = _options.FirstRetryDelay;
        _client = new HttpClient(handler ?? new SocketsHttpHandler { PooledConnectionLifetime = TimeSpan.FromMinutes(2) })
        {
            Timeout = System.Threading.Timeout.InfiniteTimeSpan,
        };
        _outbox = new OtlpOutbox(outbox, scope, _options, log, _faultsLogged);
        _worker = Task.Run(RunAsync);
    }

    public string Outbox => _outbox.Folder;
    public Uri Endpoint { get; }
    public string Scope { get; }

    /// <summary>Batches sealed and not yet acknowledged (the open file not counted).</summary>
    public int WaitingBatches => _outbox.WaitingBatches;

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
        if (_outbox.Add(record)) Wake();
    }

    /// <summary>
    /// Seals what waits, gives the worker up to <paramref name="grace"/> to send it, then stops. What is not
    /// acknowledged by then stays in the outbox for the next launch. Blocks at most about the grace.
    /// </summary>
    public void Close(TimeSpan grace)
    {
        if (!_outbox.BeginClose()) return;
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
}
