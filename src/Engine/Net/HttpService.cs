using System.Net;
using System.Text;

namespace LittleFixes.Engine.Net;

/// <summary>
/// HTTP GET for content the game fetches from a server. A request runs in the background and the main thread
/// polls <see cref="HttpRequest.IsDone"/>, typically from a routine: <c>yield return new WaitUntil(() => req.IsDone)</c>.
/// Nothing here throws to the caller: every failure ends the request with an error flag and a message.
/// Only http and https addresses are fetched; a reply must arrive within <see cref="Timeout"/> and be no
/// larger than <see cref="MaxBodyBytes"/> (a larger one is an error, never cut short).
/// </summary>
public sealed class HttpService : IDisposable
{
    public const long DefaultMaxBodyBytes = 1 << 20;

    private readonly object _gate = new();
    private readonly CancellationTokenSource _closing = new();
    private HttpClient? _client;

    /// <summary>The longest a request may take from start to the last byte of the reply.</summary>
    public TimeSpan Timeout
    {
        get => _timeout;
        set => _timeout = value > TimeSpan.Zero && value.TotalMilliseconds <= int.MaxValue
            ? value
            : throw new ArgumentOutOfRangeException(nameof(value), value, "a time-out must be positive and under 24 days");
    }

    /// <summary>The largest reply body accepted, in bytes (after decompression).</summary>
    public long MaxBodyBytes
    {
        get => _maxBodyBytes;
        set => _maxBodyBytes = value >= 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "a size cannot be negative");
    }

    private int _inFlight;
    // NOTE: never disposed: a request still finishing in the background may signal it after the service is gone.
    private readonly ManualResetEventSlim _finished = new(false);

    private TimeSpan _timeout = TimeSpan.FromSeconds(10);
    private long _maxBodyBytes = DefaultMaxBodyBytes;

    public HttpRequest Get(string url) => Get(url, MaxBodyBytes);

    /// <summary>A GET whose reply may be at most <paramref name="maxBodyBytes"/> long, for content with a tighter cap than the service's.</summary>
    public HttpRequest Get(string url, long maxBodyBytes)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(maxBodyBytes);
        var request = new HttpRequest(url);
        if (!TryAddress(url, out var address, out var fault))
        {
            request.FailNetwork(fault);
            return request;
        }
        HttpClient client;
        lock (_gate)
        {
            if (_closing.IsCancellationRequested)
            {
                request.FailNetwork("the network layer is shut down", cancelled: true);
                return request;
            }
            client = _client ??= CreateClient();
        }
        Interlocked.Increment(ref _inFlight);
        request.Completion = Track(Task.Run(() => RunAsync(client, address, request, Timeout, maxBodyBytes, _closing.Token)));
        return request;
    }

    /// <summary>Requests started and not finished yet.</summary>
    public int InFlight => Volatile.Read(ref _inFlight);

    /// <summary>
    /// Blocks until a request in flight finishes or the time is up; true if one finished. For a host that
    /// keeps a virtual clock from running ahead of the network, never for game code.
    /// </summary>
    public bool WaitForAnyToFinish(TimeSpan timeout)
    {
        _finished.Reset();
        if (InFlight == 0) return true;
        return _finished.Wait(timeout);
    }

    private async Task Track(Task run)
    {
        try { await run.ConfigureAwait(false); }
        finally
        {
            Interlocked.Decrement(ref _inFlight);
            _finished.Set();
        }
    }

    private static bool TryAddress(string? url, out Uri address, out string fault)
    {
        address = null!;
        if (string.IsNullOrWhiteSpace(url))
        {
            fault = "no address given";
            return false;
        }
        // NOTE: the address itself is not echoed; a query string may carry a key that must not reach the log.
        if (!Uri.TryCreate(url.Trim(), UriKind.Absolute, out var parsed))
        {
            fault = "the address is not a valid absolute http or https address";
            return false;
        }
        if (parsed.Scheme != Uri.UriSchemeHttp && parsed.Scheme != Uri.UriSchemeHttps)
        {
            fault = $"the address uses \"{parsed.Scheme}\"; only http and https are fetched";
            return false;
        }
        if (string.IsNullOrEmpty(parsed.Host))
        {
            fault = "the address is not a valid absolute http or https address: it names no host";
            return false;
        }
        address = parsed;
        fault = "";
        return true;
    }

    private static HttpClient CreateClient()
    {
        var handler = new SocketsHttpHandler
        {
            AllowAutoRedirect = true,
            MaxAutomaticRedirections = 5,
            AutomaticDecompression = DecompressionMethods.All,
            PooledConnectionLifetime = TimeSpan.FromMinutes(2),
        };
        // The per-request time-out below is the one that counts; the client's own would fight it.
        return new HttpClient(handler, disposeHandler: true) { Timeout = System.Threading.Timeout.InfiniteTimeSpan };
    }

    private static async Task RunAsync(HttpClient client, Uri address, HttpRequest request, TimeSpan timeout,
        long maxBody, CancellationToken closing)
    {
        using var limit = CancellationTokenSource.CreateLinkedTokenSource(closing);
        try
        {
            limit.CancelAfter(timeout);
            using var message = new HttpRequestMessage(HttpMethod.Get, address);
            using var response = await client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, limit.Token).ConfigureAwait(false);
            int status = (int)response.StatusCode;
            var (body, tooLarge) = await ReadBodyAsync(response.Content, maxBody, limit.Token).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode)
            {
                request.FailHttp(status, $"HTTP {status} {response.ReasonPhrase}".TrimEnd(), tooLarge ? "" : Decode(response.Content, body, out _) ?? "");
                return;
            }
            if (tooLarge)
            {
                request.FailNetwork($"the reply is larger than the {maxBody}-byte limit", status);
                return;
            }
            string? text = Decode(response.Content, body, out string charsetFault);
            if (text == null) request.FailNetwork(charsetFault, status);
            else request.Succeed(status, text);
        }
        // NOTE: a shut-down that lands before the request is sent finds the client already disposed.
        catch (Exception e) when ((e is OperationCanceledException or ObjectDisposedException) && closing.IsCancellationRequested)
        {
            request.FailNetwork("the request was cancelled: the network layer is shutting down", cancelled: true);
        }
        catch (OperationCanceledException)
        {
            request.FailNetwork($"no complete reply within {timeout.TotalSeconds:0.###} s");
        }
        catch (HttpRequestException e)
        {
            request.FailNetwork(NetFault.Reason(e, address));
        }
        catch (Exception e)
        {
            // WARNING: this runs unobserved in the background; whatever goes wrong must end the request, not vanish.
            request.FailNetwork($"the request failed: {NetFault.WithoutAddress(e.Message, address)}");
        }
    }

    /// <summary>Reads at most <paramref name="maxBody"/> bytes; reports a longer body rather than cutting it.</summary>
    private static async Task<(byte[] Body, bool TooLarge)> ReadBodyAsync(HttpContent content, long maxBody, CancellationToken token)
    {
        if (content.Headers.ContentLength is long declared && declared > maxBody) return ([], true);
        await using var stream = await content.ReadAsStreamAsync(token).ConfigureAwait(false);
        using var buffer = new MemoryStream();
        var chunk = new byte[16 * 1024];
        while (true)
        {
            int read = await stream.ReadAsync(chunk, token).ConfigureAwait(false);
            if (read == 0) break;
            if (buffer.Length + read > maxBody) return ([], true);
            buffer.Write(chunk, 0, read);
        }
        return (buffer.ToArray(), false);
    }

    /// <summary>
    /// The body as text in the reply's charset (UTF-8 when it names none; bytes that do not decode become
    /// U+FFFD). Null, with the fault, for a charset this runtime cannot decode.
    /// </summary>
    private static string? Decode(HttpContent content, byte[] body, out string fault)
    {
        fault = "";
        if (body.Length == 0) return "";
        Encoding encoding = Encoding.UTF8;
        string? charset = content.Headers.ContentType?.CharSet?.Trim('"', ' ');
        if (!string.IsNullOrEmpty(charset))
        {
            // NOTE: an unknown name throws ArgumentException, a known but switched-off one (UTF-7) NotSupportedException.
            try { encoding = Encoding.GetEncoding(charset); }
            catch (Exception e) when (e is ArgumentException or NotSupportedException)
            {
                fault = $"the reply's charset \"{Log.OneLine(charset)}\" is not one the game can read";
                return null;
            }
        }
        var preamble = encoding.Preamble;
        int skip = preamble.Length > 0 && body.AsSpan().StartsWith(preamble) ? preamble.Length : 0;
        return encoding.GetString(body, skip, body.Length - skip);
    }

    /// <summary>Ends every running request as cancelled and lets go of the connections.</summary>
    public void Dispose()
    {
        lock (_gate)
        {
            if (_closing.IsCancellationRequested) return;
            _closing.Cancel();
            _client?.Dispose();
            _client = null;
        }
    }
}
