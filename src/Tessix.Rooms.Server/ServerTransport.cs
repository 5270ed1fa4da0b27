using System.Net.Sockets;
using LiteNetLib;
using LiteNetLib.Layers;

namespace Tessix.Rooms.Server;

/// <summary>The transport as the server runs it, in manual mode on the server's own thread, which sleeps on its socket.</summary>
internal sealed class ServerTransport : NetManager
{
    public ServerTransport(INetEventListener listener, PacketLayerBase layer) : base(listener, layer)
    {
    }

    /// <summary>
    /// Sleeps until a datagram waits on the socket or <paramref name="timeout"/> has passed; true when one waits.
    /// Returns at once when the transport is not running.
    /// </summary>
    public bool WaitForDatagram(TimeSpan timeout)
    {
        var socket = _udpSocketv4;
        if (socket is null || !IsRunning)
        {
            return false;
        }

        try
        {
            return socket.Poll((int)Math.Clamp(timeout.TotalMicroseconds, 0, int.MaxValue), SelectMode.SelectRead);
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException)
        {
            // Closed under us by a stop: the loop sees the server stopped.
            return false;
        }
    }
}
