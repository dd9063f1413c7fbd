using System.IO.Compression;
using System.Text;

namespace LittleFixes.TestSupport;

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
/// answers every request in one <see cref="ServerMode"/>, which a test may change between requests, over the
/// shared <see cref="LoopbackServer"/>. Everything it does is bounded: it sends at most a few MiB,
/// drips for at most a few seconds, stops serving a client that hangs up, and shuts itself down after half a
/// minute even if the test forgets to.
/// </summary>
public sealed class CatalogueServer : IDisposable
{
    public const string GoodCatalogue = """{"version":"remote-7","info":[{"level":1,"prefab":2},{"level":2,"prefab":1}]}""";
    public const int LateSeconds = 1;
    private const int MaxStreamedBytes = 8 << 20;
    private const string Json = "application/json; charset=utf-8";

    private readonly LoopbackServer _server;
    private readonly byte[] _body;
    private readonly System.Collections.Concurrent.ConcurrentQueue<string> _posted = new();
    private int _failNext;

    /// <param name="body">What a good reply carries; the catalogue unless given.</param>
    public CatalogueServer(ServerMode mode, string? body = null)
    {
        Mode = mode;
        _body = Encoding.UTF8.GetBytes(body ?? GoodCatalogue);
        _server = new LoopbackServer(ServeAsync);
    }

    public int Port => _server.Port;

    /// <summary>How the next requests are answered.</summary>
    public ServerMode Mode { get; set; }

    /// <summary>The collector answers this many more POSTs with 503 (and a Retry-After of 0) before it takes them.</summary>
    public int FailNext { get => Volatile.Read(ref _failNext); set => Volatile.Write(ref _failNext, value); }

    /// <summary>The bodies of the POSTs the collector took (answered 200), in order.</summary>
    public IReadOnlyList<string> Posted => _posted.ToArray();

    /// <summary>Requests seen so far (a redirect loop makes several).</summary>
    public int Requests => _server.Requests;

    // A collector that takes every batch with a 200 whose body never ends; it counts what got out to the game.
    public static LoopbackServer EndlessCollector(Action<int> served) => new(async x =>
    {
        await x.ReadBodyAsync(1 << 20);
        await x.SendAsync(LoopbackServer.Head(200, "OK", "Transfer-Encoding: chunked\r\n", "application/json"));
        var chunk = System.Text.Encoding.ASCII.GetBytes("10000\r\n" + new string(' ', 0x10000) + "\r\n");
        try
        {
            while (true)
            {
                await x.SendAsync(chunk);
                served(chunk.Length);
            }
        }
        catch (Exception e) when (e is IOException or OperationCanceledException or ObjectDisposedException) { }
    });

    public string Url(string pathAndQuery) => _server.Url(pathAndQuery);

    private async Task ServeAsync(LoopbackExchange x)
    {
        var token = x.Token;
        switch (Mode)
        {
            case ServerMode.Good:
                await x.SendAsync(Reply(200, "OK", _body));
                break;
            case ServerMode.LateGood:
                await Task.Delay(TimeSpan.FromSeconds(LateSeconds), token);
                await x.SendAsync(Reply(200, "OK", _body));
                break;
            case ServerMode.Status429:
                await x.SendAsync(Reply(429, "Too Many Requests", "slow down"u8.ToArray()));
                break;
            case ServerMode.Collector:
                byte[] posted = await x.ReadBodyAsync(MaxStreamedBytes);
                if (Interlocked.Decrement(ref _failNext) >= 0)
                {
                    await x.SendAsync(Head(503, "Service Unavailable", "Retry-After: 0\r\nContent-Length: 0\r\n"));
                    break;
                }
                Interlocked.Exchange(ref _failNext, 0);
                _posted.Enqueue(Encoding.UTF8.GetString(posted));
                await x.SendAsync(Reply(200, "OK", "{}"u8.ToArray()));
                break;
            case ServerMode.Hang:
                await x.HoldAsync();
                break;
            case ServerMode.Drip:
                await x.SendAsync(Head(200, "OK", "Content-Length: 4096\r\n"));
                for (int i = 0; i < 100; i++)
                {
                    await x.SendAsync("{"u8.ToArray());
                    await Task.Delay(100, token);
                }
                break;
            case ServerMode.Reset:
                x.Reset();
                break;
            case ServerMode.Status500:
                await x.SendAsync(Reply(500, "Internal Server Error", "the catalogue is down"u8.ToArray()));
                break;
            case ServerMode.Garbage:
                await x.SendAsync(Garbage);
                break;
            case ServerMode.NotJson:
                await x.SendAsync(Reply(200, "OK", "<html>catalogue moved</html>"u8.ToArray()));
                break;
            case ServerMode.RedirectLoop:
                await x.SendAsync(Head(302, "Found", $"Location: {x.Target}\r\nContent-Length: 0\r\n"));
                break;
            case ServerMode.OversizedDeclared:
                await x.SendAsync(Head(200, "OK", $"Content-Length: {50 << 20}\r\n"));
                await StreamZerosAsync(x);
                break;
            case ServerMode.OversizedStreamed:
                await x.SendAsync(Head(200, "OK", ""));
                await StreamZerosAsync(x);
                break;
            case ServerMode.GzipBomb:
                var bomb = GzipOfZeros(64 << 20);
                await x.SendAsync(Head(200, "OK", $"Content-Encoding: gzip\r\nContent-Length: {bomb.Length}\r\n"));
                await x.SendAsync(bomb);
                break;
        }
    }

    // Until the client hangs up or the bound is reached, whichever is first.
    private static async Task StreamZerosAsync(LoopbackExchange x)
    {
        var chunk = new byte[64 * 1024];
        for (int sent = 0; sent < MaxStreamedBytes; sent += chunk.Length) await x.SendAsync(chunk);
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

    private static byte[] Head(int status, string reason, string headers) => LoopbackServer.Head(status, reason, headers, Json);

    private static byte[] Reply(int status, string reason, byte[] body) => LoopbackServer.Reply(status, reason, body, contentType: Json);

    public void Dispose() => _server.Dispose();
}
