namespace TessixLobby.Player;

public sealed partial class Player
{
    /// <summary>
    /// This participant has just become the master client during a match: what the old master kept for this
    /// player went with it. The player joins the game-over recipients, and a dead one gets the respawn the old master
    /// had scheduled (counted from now). True when the player's match is already over, so the lobby must follow.
    /// </summary>
    internal bool TakeOverAsMaster()
    {
        if (IsDestroyed || !PlayerRoles.IsMasterClient(Host))
            return false;
        if (IsActiveAndEnabled && !players.Value.Contains(this))
        {
            players.Value.Add(this);
            listed = true;
        }
        if (isGameOver)
            return true;
        if (isDead && !IsInvoking(nameof(ServerRequestRespawn)))
            Invoke(nameof(ServerRequestRespawn), RespawnTime);
        return false;
    }

    /// <summary>On a new master whose match was already won: the lobby follows after the usual pause.</summary>
    internal void ScheduleBackToLobby()
    {
        if (!IsInvoking(nameof(BackToLobby)))
            Invoke(nameof(BackToLobby), BackToLobbyDelay);
    }
}
