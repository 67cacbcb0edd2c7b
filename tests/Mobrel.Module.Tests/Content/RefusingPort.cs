using System.Net;
using System.Net.Sockets;

namespace Mobrel.Module.Tests.Content;

/// <summary>
/// A port on 127.0.0.1 that refuses connections for as long as this is held: it is bound and never listened on, so
/// connections to it are refused and no other process can start listening on it meanwhile (a port merely found
/// free could be taken by anyone the moment after).
/// </summary>
internal sealed class RefusingPort : IDisposable
{
    private readonly Socket socket = new(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);

    public RefusingPort()
    {
        socket.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        Port = ((IPEndPoint)socket.LocalEndPoint!).Port;
    }

    public int Port { get; }

    public void Dispose() => socket.Dispose();
}
