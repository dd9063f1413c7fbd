using System.Net;
using System.Net.Sockets;

namespace LittleFixes.TestSupport;

/// <summary>
/// An address on this machine where nobody answers: a port bound and never listened on, so every
/// connection to it is refused. The port stays taken until it is disposed, so no server another test
/// starts meanwhile can be handed it (a server opened and closed to find a free port would free it for
/// the next one asking, which then takes what was meant to be lost).
/// </summary>
public sealed class DeadAddress : IDisposable
{
    private readonly Socket _socket = new(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);

    public DeadAddress() => _socket.Bind(new IPEndPoint(IPAddress.Loopback, 0));

    public int Port => ((IPEndPoint)_socket.LocalEndPoint!).Port;

    /// <summary>http://127.0.0.1:PORT followed by <paramref name="pathAndQuery"/>.</summary>
    public string Url(string pathAndQuery) => $"http://127.0.0.1:{Port}{pathAndQuery}";

    public void Dispose() => _socket.Dispose();
}
