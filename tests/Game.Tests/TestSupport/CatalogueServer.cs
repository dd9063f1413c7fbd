using System.IO.Compression;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace LittleFixes.Game.Tests.TestSupport;

/// <summary>How the catalogue server misbehaves (or not).</summary>
public enum ServerMode
{
    Good,
    LateGood,
    Hang,
    Drip,
    Reset,
    Status500,
    Garbage,
    NotJson,
    RedirectLoop,
    OversizedDeclared,
    OversizedStreamed,
    GzipBomb,
    /// <summary>HTTP 429, asking to be asked later.</summary>
    Status429,
    /// <summary>An OTLP collector: takes a POST's body, answers 200 "{}" (or 503 while <see cref="CatalogueServer.FailNext"/> lasts).</summary>
    Collector,
}

/// <summary>
/// A remote level catalogue (or remote configuration, or an OTLP collector) on 127.0.0.1 (a free port) that
/// answers every request in one <see cref="ServerMode"/>, which a test may change between requests.
/// Everything it does is bounded: it sends at most a few MiB, drips for at most a few seconds, stops serving
/// a client that hangs up, and shuts itself down after half a minute even if the test forgets to.
/// </summary>
public sealed class CatalogueServer : IDisposable
{
    public const string GoodCatalogue = """{"version":"remote-7","info":[{"level":1,"prefab":2},{"level":2,"prefab":1}]}""";
    public const int LateSeconds = 1;
    private const int MaxStreamedBytes = 8 << 20;

    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _stop = new(TimeSpan.FromSeconds(30));
    private readonly byte[] _body;
    private readonly System.Collections.Concurrent.ConcurrentQueue<string> _posted = new();
    private int _requests;
    private int _failNext;

    /// <param name="body">What a good reply carries; the catalogue unless given.</param>
    public CatalogueServer(ServerMode mode, string? body = null)
    {
        Mode = mode;
        _body = Encoding.UTF8.GetBytes(body ?? GoodCatalogue);
        _listener.Start();
        _stop.Token.Register(_listener.Stop);
        _ = Task.Run(AcceptAsync);
    }

    public int Port => ((IPEndPoint)_listener.LocalEndpoint).Port;

    /// <summary>How the next requests are answered.</summary>
    public ServerMode Mode { get; set; }

    /// <summary>The collector answers this many more POSTs with 503 (and a Retry-After of 0) before it takes them.</summary>
    public int FailNext { get => Volatile.Read(ref _failNext); set => Volatile.Write(ref _failNext, value); }

    /// <summary>The bodies of the POSTs the collector took (answered 200), in order.</summary>
    public IReadOnlyList<string> Posted => _posted.ToArray();

    /// <summary>Requests seen so far (a redirect loop makes several).</summary>
    public int Requests => Volatile.Read(ref _requests);

    public string Url(string pathAndQuery) => $"http://127.0.0.1:{Port}{pathAndQuery}";

    private async Task AcceptAsync()
    {
        try
        {
            while (!_stop.IsCancellationRequested)
            {
                var client = await _listener.AcceptTcpClientAsync(_stop.Token);
                _ = Task.Run(() => ServeAsync(client));
            }
        }
        catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException) { }
    }

    private async Task ServeAsync(TcpClient client)
    {
        using (client)
        {
            try
            {
                var stream = client.GetStream();
                var (target, length) = await ReadRequestHeadAsync(stream);
                if (target.Length == 0) return;
                Interlocked.Increment(ref _requests);
                var token = _stop.Token;
                switch (Mode)
                {
                    case ServerMode.Good:
                        await stream.WriteAsync(Reply(200, "OK", _body), token);
                        break;
                    case ServerMode.LateGood:
                        await Task.Delay(TimeSpan.FromSeconds(LateSeconds), token);
                        await stream.WriteAsync(Reply(200, "OK", _body), token);
                        break;
                    case ServerMode.Status429:
                        await stream.WriteAsync(Reply(429, "Too Many Requests", "slow down"u8.ToArray()), token);
                        break;
                    case ServerMode.Collector:
                        var posted = new byte[Math.Min(length, MaxStreamedBytes)];
                        await stream.ReadExactlyAsync(posted, token);
                        if (Interlocked.Decrement(ref _failNext) >= 0)
                        {
                            await stream.WriteAsync(Head(503, "Service Unavailable", "Retry-After: 0\r\nContent-Length: 0\r\n"), token);
                            break;
                        }
                        Interlocked.Exchange(ref _failNext, 0);
                        _posted.Enqueue(Encoding.UTF8.GetString(posted));
                        await stream.WriteAsync(Reply(200, "OK", "{}"u8.ToArray()), token);
                        break;
                    case ServerMode.Hang:
                        await Task.Delay(Timeout.Infinite, token);
                        break;
                    case ServerMode.Drip:
                        await stream.WriteAsync(Head(200, "OK", "Content-Length: 4096\r\n"), token);
                        for (int i = 0; i < 100; i++)
                        {
                            await stream.WriteAsync("{"u8.ToArray(), token);
                            await Task.Delay(100, token);
                        }
                        break;
                    case ServerMode.Reset:
                        client.LingerState = new LingerOption(true, 0);
                        client.Client.Close();
                        break;
                    case ServerMode.Status500:
                        await stream.WriteAsync(Reply(500, "Internal Server Error", "the catalogue is down"u8.ToArray()), token);
                        break;
                    case ServerMode.Garbage:
                        await stream.WriteAsync(Garbage, token);
                        break;
                    case ServerMode.NotJson:
                        await stream.WriteAsync(Reply(200, "OK", "<html>catalogue moved</html>"u8.ToArray()), token);
                        break;
                    case ServerMode.RedirectLoop:
                        await stream.WriteAsync(Head(302, "Found", $"Location: {target}\r\nContent-Length: 0\r\n"), token);
                        break;
                    case ServerMode.OversizedDeclared:
                        await stream.WriteAsync(Head(200, "OK", $"Content-Length: {50 << 20}\r\n"), token);
                        await StreamZerosAsync(stream, token);
                        break;
                    case ServerMode.OversizedStreamed:
                        await stream.WriteAsync(Head(200, "OK", ""), token);
                        await StreamZerosAsync(stream, token);
                        break;
                    case ServerMode.GzipBomb:
                        var bomb = GzipOfZeros(64 << 20);
                        await stream.WriteAsync(Head(200, "OK", $"Content-Encoding: gzip\r\nContent-Length: {bomb.Length}\r\n"), token);
                        await stream.WriteAsync(bomb, token);
                        break;
                }
            }
            catch (Exception e) when (e is OperationCanceledException or IOException or SocketException or ObjectDisposedException) { }
        }
    }

    // The request target of the request line and the body's declared length; the head is read to its blank line, up to 8 KiB.
    private async Task<(string Target, int Length)> ReadRequestHeadAsync(NetworkStream stream)
    {
        var head = new List<byte>();
        var one = new byte[1];
        while (head.Count < 8192 && !(head.Count >= 4 && head[^4] == '\r' && head[^3] == '\n' && head[^2] == '\r' && head[^1] == '\n'))
        {
            if (await stream.ReadAsync(one, _stop.Token) == 0) return ("", 0);
            head.Add(one[0]);
        }
        var lines = Encoding.ASCII.GetString(head.ToArray()).Split("\r\n");
        var parts = lines[0].Split(' ');
        int length = 0;
        foreach (var line in lines)
            if (line.StartsWith("Content-Length:", StringComparison.OrdinalIgnoreCase)) int.TryParse(line[15..].Trim(), out length);
        return (parts.Length >= 2 ? parts[1] : "/", length);
    }

    // Until the client hangs up or the bound is reached, whichever is first.
    private static async Task StreamZerosAsync(NetworkStream stream, CancellationToken token)
    {
        var chunk = new byte[64 * 1024];
        for (int sent = 0; sent < MaxStreamedBytes; sent += chunk.Length) await stream.WriteAsync(chunk, token);
    }

    private static byte[] GzipOfZeros(int length)
    {
        using var packed = new MemoryStream();
        using (var gzip = new GZipStream(packed, CompressionLevel.SmallestSize, leaveOpen: true))
        {
            var chunk = new byte[64 * 1024];
            for (int written = 0; written < length; written += chunk.Length) gzip.Write(chunk);
        }
        return packed.ToArray();
    }

    private static readonly byte[] Garbage = [0x00, 0xFF, 0xFE, .. "GARBAGE not http at all\r\n\r\n"u8.ToArray()];

    private static byte[] Head(int status, string reason, string headers) =>
        Encoding.ASCII.GetBytes($"HTTP/1.1 {status} {reason}\r\nContent-Type: application/json; charset=utf-8\r\nConnection: close\r\n{headers}\r\n");

    private static byte[] Reply(int status, string reason, byte[] body) =>
        [.. Head(status, reason, $"Content-Length: {body.Length}\r\n"), .. body];

    public void Dispose() => _stop.Cancel();
}
