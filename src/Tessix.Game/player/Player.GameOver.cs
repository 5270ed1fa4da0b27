using Tessix.Engine;
using Tessix.Engine.Input;
using Tessix.Netcode;
using Tessix.Rooms.Protocol;
using TessixLobby.Core;

namespace TessixLobby.Player;

public sealed partial class Player
{
    /// <summary>On the master client: this player (in "DM") or its team (in "TDM") has won; everyone hears it, and the lobby follows.</summary>
    public void Won()
    {
        if (!PlayerRoles.IsMasterClient(Host) || TessixGameModel.Instance is not { } model)
            return;
        foreach (var listed in players.Value.ToArray())
        {
            if (listed.networkView is not { } view)
                continue;
            if (model.MatchSettings.GameMode == "DM")
                view.RPC("RpcGameOver", RpcTarget.All, SceneObject.Name, networkView?.ViewId ?? 0);
            else
                view.RPC("RpcTDMGameOver", RpcTarget.All, arenaPlayer?.PlayerInfo.Team);
        }
        Invoke(nameof(BackToLobby), BackToLobbyDelay);
    }

    public void BackToLobby() => TessixGameModel.Instance?.StopGame();

    /// <summary>Remote, from the master client to all: the match is over in "DM"; <paramref name="viewId"/> is the winner's.</summary>
    public void RpcGameOver(string? name, int viewId, NetworkMessageInfo? info = null)
    {
        if (!PlayerRoles.IsFromMaster(Host, info, "RpcGameOver"))
            return;
        if (!EnterGameOver())
            return;
        var status = viewId == networkView?.ViewId ? "You Won!" : "Game Over!\n" + name + " Won";
        ShowGameOver(status);
    }

    /// <summary>Remote, from the master client to all: the match is over in "TDM"; <paramref name="team"/> won.</summary>
    public void RpcTDMGameOver(string? team, NetworkMessageInfo? info = null)
    {
        if (!PlayerRoles.IsFromMaster(Host, info, "RpcTDMGameOver"))
            return;
        if (!EnterGameOver())
            return;
        string status;
        if (team == arenaPlayer?.PlayerInfo.Team)
            status = "Your Team Won!";
        else
            status = team == "RED" ? "Game Over!\n Red Team Won" : "Game Over!\n Blue Team Won";
        ShowGameOver(status);
    }

    /// <summary>Game over for good: the player is disabled and the cursor freed. False when the object shows nothing more (not the local person).</summary>
    private bool EnterGameOver()
    {
        isGameOver = true;
        DisablePlayer();
        Cursor.Locked = false;
        Cursor.Visible = true;
        return arenaPlayer is not null && IsLocal;
    }

    private void ShowGameOver(string status)
    {
        Log.Info("Game over shown: " + status.Replace('\n', ' '));
        PlayerCanvas.canvas?.WriteGameStatusText(status);
        // A player who died last must read the final scoreboard, not look at it through the death fade.
        PlayerScreenCanvas.canvas?.FlashDeathFadeOut();
        weaponList?.ActivateController();
    }
}
