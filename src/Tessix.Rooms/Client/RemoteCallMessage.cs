using Tessix.Rooms.Protocol;

namespace Tessix.Rooms.Client;

/// <summary>
/// A remote call as it arrives, for the network view named by <see cref="ViewId"/> to bind to a method. A value, not
/// a heap object: a body's pose goes out many times a second and runs here each time.
/// </summary>
public readonly struct RemoteCallMessage
{
    public RemoteCallMessage(int senderActor, int viewId, RpcTarget target, string method, object?[] arguments)
    {
        SenderActor = senderActor;
        ViewId = viewId;
        Target = target;
        Method = method;
        Arguments = arguments;
    }

    /// <summary>The actor the server (or this client, for a call run here) knows the sender by.</summary>
    public int SenderActor { get; }

    public int ViewId { get; }

    public RpcTarget Target { get; }

    public string Method { get; }

    public object?[] Arguments { get; }
}
