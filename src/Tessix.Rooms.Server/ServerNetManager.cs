using LiteNetLib;
using LiteNetLib.Layers;

namespace Tessix.Rooms.Server;

/// <summary>The transport with what the server needs of its socket beyond its public settings.</summary>
internal sealed class ServerNetManager(INetEventListener listener, PacketLayerBase layer) : NetManager(listener, layer)
{
    /// <summary>
    /// The socket's receive buffer in bytes, once started. The transport asks for 1 MiB, which a burst from a few
    /// thousand clients in step overflows while the receive thread catches up; the system caps what is asked at its
    /// own limit (net.core.rmem_max on Linux) and reports what it granted.
    /// </summary>
    public int ReceiveBufferBytes
    {
        get => _udpSocketv4?.ReceiveBufferSize ?? 0;
        set
        {
            if (_udpSocketv4 is { } socket)
            {
                socket.ReceiveBufferSize = value;
            }
        }
    }
}
