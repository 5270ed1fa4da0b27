using Tessix.Engine;
using Tessix.Rooms.Client;
using Tessix.Rooms.Protocol;

namespace Tessix.Netcode;

/// <summary>
/// The network identity of a scene object: its view id, the participant that owns it (0: the room, controlled by the
/// master client), the components whose state it streams, and remote calls by method name to its components on
/// other participants.
/// </summary>
public sealed class NetworkView : Behaviour
{
    private int viewId;

    /// <summary>Unique in the room. Set it in a scene builder (1 to 999) for an object placed in the scene; network instantiation sets it otherwise.</summary>
    public int ViewId
    {
        get => viewId;
        set
        {
            if (viewId == value)
            {
                return;
            }

            Network.For(Host)?.Unregister(this);
            viewId = value;
            if (value != 0)
            {
                Network.For(Host)?.Register(this);
            }
        }
    }

    public int OwnerActor { get; internal set; }

    public int CreatorActor { get; internal set; }

    public byte Group { get; internal set; }

    public object?[]? InstantiationData { get; internal set; }

    /// <summary>Created through network instantiation rather than placed in a scene.</summary>
    public bool IsInstantiated { get; internal set; }

    /// <summary>Components streamed by this view; each must implement <see cref="INetworkObserved"/>.</summary>
    public List<Component> ObservedComponents { get; } = new();

    public bool IsRoomObject => OwnerActor == 0;

    /// <summary>The info this view's last remote call or state came with, for the network system to hand out again.</summary>
    internal NetworkMessageInfo? LastReceivedInfo { get; set; }

    /// <summary>This participant controls the object: it owns it, or it is the master client and the room owns it.</summary>
    public bool IsMine
    {
        get
        {
            var client = Network.For(Host)?.Client;
            if (client is null || !client.InRoom)
            {
                return true;
            }

            return OwnerActor == 0 ? client.IsMasterClient : OwnerActor == client.LocalParticipant.ActorNumber;
        }
    }

    public Participant? Owner => Network.For(Host)?.Client.CurrentRoom?.GetParticipant(OwnerActor);

    /// <summary>Calls <paramref name="method"/> on this object's components on the targets; to all (or to this participant) it runs here at once.</summary>
    public void RPC(string method, RpcTarget target, params object?[] args) =>
        Network.Require(Host).SendRemoteCall(this, method, target, 0, args);

    /// <summary>
    /// <see cref="RPC(string, RpcTarget, object?[])"/> with two arguments, sent without an array or boxes and, where
    /// the method takes exactly these types, run here without them: for the calls a body makes every frame.
    /// </summary>
    public void RPC<T1, T2>(string method, RpcTarget target, T1 first, T2 second) =>
        Network.Require(Host).SendRemoteCall(this, method, target, 0, first, second);

    /// <summary>Calls <paramref name="method"/> on one participant's copy of this object.</summary>
    public void RPC(string method, Participant target, params object?[] args)
    {
        ArgumentNullException.ThrowIfNull(target);
        Network.Require(Host).SendRemoteCall(this, method, RpcTarget.Participant, target.ActorNumber, args);
    }

    protected override void Awake()
    {
        if (viewId != 0)
        {
            Network.For(Host)?.Register(this);
        }
    }

    protected override void OnDestroy() => Network.For(Host)?.Unregister(this);
}
