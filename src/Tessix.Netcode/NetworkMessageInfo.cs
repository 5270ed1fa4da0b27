using Tessix.Rooms.Client;

namespace Tessix.Netcode;

/// <summary>Who sent a remote call, stream or instantiation, and through which view. Declare it as a remote call's last parameter to receive it.</summary>
public sealed class NetworkMessageInfo
{
    public NetworkMessageInfo(int senderActor, Participant? sender, NetworkView? view)
    {
        SenderActor = senderActor;
        Sender = sender;
        View = view;
    }

    /// <summary>The sender's actor number as the server stamped it (0: the server itself).</summary>
    public int SenderActor { get; }

    /// <summary>The sender, while it is in the room.</summary>
    public Participant? Sender { get; }

    public NetworkView? View { get; }
}
