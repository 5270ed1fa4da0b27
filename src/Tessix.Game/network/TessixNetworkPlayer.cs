using Tessix.Engine;
using Tessix.Netcode;
using Tessix.Rooms.Client;
using Tessix.Rooms.Protocol;

namespace TessixLobby;

/// <summary>
/// Base of the networked player objects: holds the replicated player record and replicates it whole. A change is
/// applied here at once and sent to everyone; the master client answers re-send and ready requests.
/// </summary>
public abstract class TessixNetworkPlayer : Behaviour, INetworkInstantiated
{
    /// <summary>The replicated record of this player.</summary>
    public TessixPlayerInfo PlayerInfo { get; set; }

    /// <summary>The object's own network view (set on the template).</summary>
    public NetworkView? NetworkView { get; set; }

    /// <summary>Set by the master on a lobby player whose spawn call it sent at match start.</summary>
    public bool SentSpawnRequest { get; set; }

    /// <summary>The participant that instantiated (owns) the object; set when it enters the game model's player map.</summary>
    public Participant? Participant { get; set; }

    /// <summary>Takes the new record; the player objects override it to show or pass it on.</summary>
    public virtual void OnPlayerInfoChanged(TessixPlayerInfo playerInfo) => PlayerInfo = playerInfo;

    /// <summary>Called on every participant once the object has its network identity, before its start step.</summary>
    public abstract void OnNetworkInstantiate(NetworkMessageInfo info);

    /// <summary>Applies the record here, then sends it whole to every participant (which runs here once more).</summary>
    public void ChangePlayerInfo(TessixPlayerInfo playerInfo)
    {
        OnPlayerInfoChanged(playerInfo);
        // An object on its way out has no copies left to tell: its view is gone everywhere.
        if (NetworkView is { IsDestroyed: false, ViewId: not 0 } view && Network.For(Host)?.Find(view.ViewId) == view)
            view.RPC("RpcChangePlayerInfo", RpcTarget.All, new object?[] { playerInfo.ToObjectArray() });
    }

    /// <summary>Remote: a whole record from the master client or the object's owner; anything else is refused.</summary>
    public void RpcChangePlayerInfo(object?[] paramObjects, NetworkMessageInfo info)
    {
        if (!IsFromMasterOrOwner(info))
        {
            Log.Warning($"RpcChangePlayerInfo from actor {info.SenderActor} refused: only the master client or the owner (actor {NetworkView?.OwnerActor}) writes this record");
            return;
        }
        TessixPlayerInfo decoded;
        try
        {
            decoded = new TessixPlayerInfo(paramObjects);
        }
        catch (ArgumentException error)
        {
            Log.Warning("RpcChangePlayerInfo dropped: " + error.Message);
            return;
        }
        var reconciled = ReconcileIncoming(decoded, info);
        OnPlayerInfoChanged(reconciled);
        // Only the master speaks for a record it corrected; anyone else's resend would be refused.
        if (reconciled != decoded && IsMasterClient())
            ChangePlayerInfo(reconciled);
    }

    /// <summary>
    /// The record to apply for one that arrived; when it differs from what arrived, this participant sends it on to
    /// everyone. The base applies what arrives.
    /// </summary>
    protected virtual TessixPlayerInfo ReconcileIncoming(TessixPlayerInfo incoming, NetworkMessageInfo info) => incoming;

    /// <summary>Remote, to the master client: re-send the master's copy of the record to everyone.</summary>
    public void CmdGetPlayerInfo()
    {
        if (IsMasterClient())
            ChangePlayerInfo(PlayerInfo);
    }

    /// <summary>
    /// Remote, to the master client: set the ready flag, every other field as held. Only the object's owner may
    /// ask; a direct call here (no <paramref name="info"/>) is this participant's own.
    /// </summary>
    public void CmdRequestReady(bool ready, NetworkMessageInfo? info = null)
    {
        if (!IsMasterClient() || !IsFromOwner(info, "CmdRequestReady"))
            return;
        ChangePlayerInfo(PlayerInfo with { Ready = ready });
    }

    protected bool IsMasterClient() => Network.For(Host)?.Client is { InRoom: true, IsMasterClient: true };

    protected bool IsConnected() => Network.For(Host)?.Client is { IsConnected: true };

    /// <summary>
    /// Whether a request came from this object's owner. A request made for someone else's player is refused and
    /// logged: the server stamps the real sender on every call, so this cannot be forged.
    /// </summary>
    protected bool IsFromOwner(NetworkMessageInfo? info, string request)
    {
        if (info is null)
            return true;
        var owner = NetworkView?.OwnerActor ?? info.View?.OwnerActor ?? 0;
        if (info.SenderActor == owner && owner != 0)
            return true;
        Log.Warning($"{request} from actor {info.SenderActor} refused: this player belongs to actor {owner}");
        return false;
    }

    /// <summary>
    /// Whether a call came from the room's master client, the only one that spawns players and ends matches; a
    /// call from anyone else is refused and logged. A direct call here (no <paramref name="info"/>) is this
    /// participant's own.
    /// </summary>
    protected bool IsFromMasterClient(NetworkMessageInfo? info, string request)
    {
        if (info is null)
            return true;
        var client = Network.For(Host)?.Client;
        var master = client?.CurrentRoom?.MasterClientId ?? 0;
        if (client is { InRoom: true } && info.SenderActor == master)
            return true;
        Log.Warning($"{request} from actor {info.SenderActor} refused: only the master client (actor {master}) sends it");
        return false;
    }

    private bool IsFromMasterOrOwner(NetworkMessageInfo info)
    {
        var client = Network.For(Host)?.Client;
        if (client is null || !client.InRoom)
            return true;
        var sender = info.SenderActor;
        return sender == client.LocalParticipant.ActorNumber
            || sender == client.CurrentRoom?.MasterClientId
            || sender == NetworkView?.OwnerActor;
    }

    /// <summary>
    /// Whether a change of this record came from the master client or the object's owner; anyone else's is refused
    /// and logged. A direct call here (no <paramref name="info"/>) is this participant's own.
    /// </summary>
    protected bool IsFromMasterOrOwner(NetworkMessageInfo? info, string request)
    {
        if (info is null || IsFromMasterOrOwner(info))
            return true;
        Log.Warning($"{request} from actor {info.SenderActor} refused: only the master client or the owner (actor {NetworkView?.OwnerActor}) writes this record");
        return false;
    }
}
