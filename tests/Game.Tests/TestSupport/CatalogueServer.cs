using System.IO.Compression;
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
}

/// <summary>
/// A remote level catalogue on 127.0.0.1 (a free port) that answers every request in one <see cref="ServerMode"/>,
/// over the shared <see cref="LoopbackServer"/>. Everything it does is bounded: it sends at most a few MiB,
/// drips for at most a few seconds, stops serving a client that hangs up, and shuts itself down after half a
/// minute even if the test forgets to.
/// </summary>
public sealed class CatalogueServer : IDisposable
{
    public const string GoodCatalogue = """{"version":"remote-7","info":[{"level":1,"prefab":2},{"level":2,"prefab":1}]}""";
    public const int LateSeconds = 1;
    private const int MaxStreamedBytes = 8 << 20;
    private const string Json = "application/json; charset=utf-8";

    private readonly ServerMode _mode;
    private readonly LoopbackServer _server;

    public CatalogueServer(ServerMode mode)
    {
        _mode = mode;
        _server = new LoopbackServer(ServeAsync);
    }

    public int Port => _server.Port;

    /// <summary>Requests seen so far (a redirect loop makes several).</summary>
    public int Requests => _server.Requests;

    public string Url(string pathAndQuery) => _server.Url(pathAndQuery);

    private async Task ServeAsync(LoopbackExchange x)
    {
        var token = x.Token;
        switch (_mode)
        {
            case ServerMode.Good:
                await x.SendAsync(Reply(200, "OK", Encoding.UTF8.GetBytes(GoodCatalogue)));
                break;
            case ServerMode.LateGood:
                await Task.Delay(TimeSpan.FromSeconds(LateSeconds), token);
                await x.SendAsync(Reply(200, "OK", Encoding.UTF8.GetBytes(GoodCatalogue)));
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
