using System.Net;
using System.Net.Sockets;
using System.Text;

namespace LittleFixes.TestSupport;

/// <summary>
/// One request the <see cref="LoopbackServer"/> is answering: its target, the connection to write the
/// reply on, and the server's stop signal to pass to every wait.
/// </summary>
public sealed class LoopbackExchange
{
    internal LoopbackExchange(TcpClient client, NetworkStream stream, string target, string head, int number, CancellationToken token)
    {
        Client = client;
        Stream = stream;
        Target = target;
        Head = head;
        Number = number;
        Token = token;
    }

    public TcpClient Client { get; }
    public NetworkStream Stream { get; }

    /// <summary>The request target of the request line ("/catalogue?key=1").</summary>
    public string Target { get; }

    /// <summary>The request's head as sent: the request line and the header lines.</summary>
    public string Head { get; }

    /// <summary>The request's body as its Content-Length declares it, up to <paramref name="max"/> bytes.</summary>
    public async Task<byte[]> ReadBodyAsync(int max)
    {
        int length = 0;
        foreach (var line in Head.Split("\r\n"))
            if (line.StartsWith("Content-Length:", StringComparison.OrdinalIgnoreCase)) int.TryParse(line[15..].Trim(), out length);
        var body = new byte[Math.Clamp(length, 0, max)];
        await Stream.ReadExactlyAsync(body, Token);
        return body;
    }

    /// <summary>1 for the first request the server saw, 2 for the next, and so on.</summary>
    public int Number { get; }

    /// <summary>Cancelled when the server stops; every wait should take it.</summary>
    public CancellationToken Token { get; }

    public Task SendAsync(byte[] bytes) => Stream.WriteAsync(bytes, Token).AsTask();

    /// <summary>Holds the connection open without a word until the server stops.</summary>
    public Task HoldAsync() => Task.Delay(Timeout.Infinite, Token);

    /// <summary>Drops the connection with a reset instead of a clean close.</summary>
    public void Reset()
    {
        Client.LingerState = new LingerOption(true, 0);
        Client.Client.Close();
    }
}

/// <summary>
/// A tiny HTTP server on 127.0.0.1 (a free port) for one test. Each connection's request head is read
/// (up to 8 KiB) and handed to <c>serve</c>, which writes whatever reply it likes, well formed or not.
/// It stops itself after half a minute even if the test forgets to dispose it; a handler that waits
/// passes <see cref="LoopbackExchange.Token"/> and stops with it. One source file, compiled into both
/// test projects.
/// </summary>
public sealed class LoopbackServer : IDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _stop = new(TimeSpan.FromSeconds(30));
    private readonly Func<LoopbackExchange, Task> _serve;
    private readonly SemaphoreSlim _seen = new(0);
    private int _requests;

    public LoopbackServer(Func<LoopbackExchange, Task> serve)
    {
        _serve = serve;
        _listener.Start();
        _stop.Token.Register(_listener.Stop);
        _ = Task.Run(AcceptAsync);
    }

    /// <summary>
    /// A server whose <paramref name="reply"/> gets the requested target and returns the raw reply bytes,
    /// or null to hold the connection open without answering.
    /// </summary>
    public LoopbackServer(Func<string, byte[]?> reply)
        : this(x => reply(x.Target) is { } bytes ? x.SendAsync(bytes) : x.HoldAsync())
    {
    }

    public int Port => ((IPEndPoint)_listener.LocalEndpoint).Port;

    /// <summary>Requests whose head has been read so far.</summary>
    public int Requests => Volatile.Read(ref _requests);

    public string Url(string pathAndQuery) => $"http://127.0.0.1:{Port}{pathAndQuery}";

    /// <summary>Waits until the server has read the head of another request; false if none came in time.</summary>
    public bool WaitForRequest(TimeSpan patience) => _seen.Wait(patience);

    /// <summary>A whole reply: status line, a few headers, the body.</summary>
    public static byte[] Reply(int status, string reason, byte[] body, bool declareLength = true,
        string contentType = "text/plain; charset=utf-8", string headers = "")
    {
        string length = declareLength ? $"Content-Length: {body.Length}\r\n" : "";
        return [.. Head(status, reason, length + headers, contentType), .. body];
    }

    public static byte[] Reply(int status, string reason, string body) => Reply(status, reason, Encoding.UTF8.GetBytes(body));

    /// <summary>The status line and headers, ending in the blank line; <paramref name="headers"/> are whole lines with their CRLF.</summary>
    public static byte[] Head(int status, string reason, string headers, string contentType = "text/plain; charset=utf-8") =>
        Encoding.ASCII.GetBytes($"HTTP/1.1 {status} {reason}\r\nContent-Type: {contentType}\r\nConnection: close\r\n{headers}\r\n");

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
                var head = await ReadHeadAsync(stream);
                if (head == null) return;
                int number = Interlocked.Increment(ref _requests);
                _seen.Release();
                await _serve(new LoopbackExchange(client, stream, head.Value.Target, head.Value.Text, number, _stop.Token));
            }
            catch (Exception e) when (e is OperationCanceledException or IOException or SocketException or ObjectDisposedException) { }
        }
    }

    // The request target of the request line and the whole head; null when the client hangs up before its head ends.
    private async Task<(string Target, string Text)?> ReadHeadAsync(NetworkStream stream)
    {
        var head = new List<byte>();
        var one = new byte[1];
        while (head.Count < 8192 && !EndsWithBlankLine(head))
        {
            if (await stream.ReadAsync(one, _stop.Token) == 0) return null;
            head.Add(one[0]);
        }
        string text = Encoding.ASCII.GetString(head.ToArray());
        var parts = text.Split("\r\n")[0].Split(' ');
        return (parts.Length >= 2 ? parts[1] : "/", text);
    }

    private static bool EndsWithBlankLine(List<byte> b) =>
        b.Count >= 4 && b[^4] == '\r' && b[^3] == '\n' && b[^2] == '\r' && b[^1] == '\n';

    public void Dispose() => _stop.Cancel();
}
