using System.Net;
using System.Net.Sockets;
using System.Text;

namespace LittleFixes.Engine.Tests.Services;

/// <summary>
/// A tiny HTTP server on 127.0.0.1 for one test. <c>reply</c> gets the requested path and returns the raw
/// reply bytes, or null to hold the connection open without answering. It stops itself after half a minute
/// even if the test forgets to dispose it.
/// </summary>
internal sealed class LoopbackServer : IDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _stop = new(TimeSpan.FromSeconds(30));
    private readonly Func<string, byte[]?> _reply;

    public LoopbackServer(Func<string, byte[]?> reply)
    {
        _reply = reply;
        _listener.Start();
        _stop.Token.Register(_listener.Stop);
        _ = Task.Run(AcceptAsync);
    }

    public int Port => ((IPEndPoint)_listener.LocalEndpoint).Port;

    public string Url(string path) => $"http://127.0.0.1:{Port}{path}";

    public static byte[] Reply(int status, string reason, byte[] body, bool declareLength = true)
    {
        var head = new StringBuilder($"HTTP/1.1 {status} {reason}\r\nContent-Type: text/plain; charset=utf-8\r\nConnection: close\r\n");
        if (declareLength) head.Append($"Content-Length: {body.Length}\r\n");
        head.Append("\r\n");
        return [.. Encoding.ASCII.GetBytes(head.ToString()), .. body];
    }

    public static byte[] Reply(int status, string reason, string body) => Reply(status, reason, Encoding.UTF8.GetBytes(body));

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
                var head = new List<byte>();
                var one = new byte[1];
                // Only the request line matters; the head is read to its blank line, up to 8 KiB.
                while (head.Count < 8192 && !EndsWithBlankLine(head))
                {
                    if (await stream.ReadAsync(one, _stop.Token) == 0) return;
                    head.Add(one[0]);
                }
                string requestLine = Encoding.ASCII.GetString(head.ToArray()).Split("\r\n")[0];
                string path = requestLine.Split(' ') is { Length: >= 2 } parts ? parts[1] : "/";
                byte[]? reply = _reply(path);
                if (reply == null)
                {
                    await Task.Delay(Timeout.Infinite, _stop.Token);
                    return;
                }
                await stream.WriteAsync(reply, _stop.Token);
            }
            catch (Exception e) when (e is OperationCanceledException or IOException or SocketException or ObjectDisposedException) { }
        }
    }

    private static bool EndsWithBlankLine(List<byte> b) =>
        b.Count >= 4 && b[^4] == '\r' && b[^3] == '\n' && b[^2] == '\r' && b[^1] == '\n';

    public void Dispose() => _stop.Cancel();
}
