using Tessix.Engine;
using Tessix.Netcode;

namespace TessixLobby.Player;

/// <summary>Who this machine is to a player object, and who may ask what of it.</summary>
public static class PlayerRoles
{
    /// <summary>This participant is the room's master client (offline play included).</summary>
    public static bool IsMasterClient(EngineHost host) => Network.For(host)?.Client is { InRoom: true, IsMasterClient: true };

    /// <summary>
    /// A request to the master about one player object came from the object's owner (for a bot: the master itself).
    /// A direct call (no <paramref name="info"/>) is this participant's own. A refusal is logged.
    /// </summary>
    public static bool IsFromOwner(NetworkView? view, NetworkMessageInfo? info, string request)
    {
        if (info is null || view is null)
            return true;
        var owner = view.OwnerActor;
        if (info.SenderActor == owner && owner != 0)
            return true;
        Log.Warning($"{request} from actor {info.SenderActor} refused: this player belongs to actor {owner}");
        return false;
    }

    /// <summary>A call that only the master client sends came from it (or is a direct call). A refusal is logged.</summary>
    public static bool IsFromMaster(EngineHost host, NetworkMessageInfo? info, string call)
    {
        if (info is null)
            return true;
        var client = Network.For(host)?.Client;
        if (client is null || !client.InRoom || info.SenderActor == client.CurrentRoom?.MasterClientId)
            return true;
        Log.Warning($"{call} from actor {info.SenderActor} refused: only the master client sends it");
        return false;
    }
}
