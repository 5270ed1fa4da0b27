namespace Tessix.Netcode;

/// <summary>
/// A component whose state its view streams: on the controlling participant it writes (at the send rate), on the
/// others it reads what arrived, in the same order.
/// </summary>
public interface INetworkObserved
{
    void OnSerializeNetworkView(NetworkStream stream, NetworkMessageInfo info);
}
