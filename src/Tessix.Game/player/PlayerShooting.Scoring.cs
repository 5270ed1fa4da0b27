using Tessix.Engine;
using Tessix.Netcode;
using TessixLobby.Core;

namespace TessixLobby.Player;

public sealed partial class PlayerShooting
{
    /// <summary>
    /// Master client, after a hit of this shooter on <paramref name="enemy"/>: when it killed, the kill notices go
    /// out, a kill counts unless it was a team kill or a suicide, the victim's death is counted, and the kill limit
    /// may end the match.
    /// </summary>
    public void DoScoring(ShootableBodyPart enemy, bool wasKillShot)
    {
        if (!wasKillShot || arenaPlayer is null || enemy.ArenaPlayer is not { } victimRecord || TessixGameModel.Instance is not { } model)
            return;
        var victim = enemy.PlayerShooting;
        var victimIsBot = victimRecord.PlayerInfo.IsBot;
        Log.Info($"Kill: {victimRecord.PlayerInfo.Name} by {arenaPlayer.PlayerInfo.Name}");
        if (!IsBot && victim != this && networkView?.Owner is { } shooterOwner)
            enemy.PlayerHealth?.NetworkView?.RPC("TargetYouGotKilled", shooterOwner);
        var counts = !IsTeamMate(enemy) && victim != this;
        if (counts && !victimIsBot && victimRecord.NetworkView?.Owner is { } victimOwner)
            playerHealth?.NetworkView?.RPC("TargetYouKilledLocalPlayer", victimOwner);
        // The records go out before a win: the game over that follows them in order finds the winning kill counted
        // on every machine's scoreboard.
        var kills = arenaPlayer.PlayerInfo.Kills + (counts ? 1 : 0);
        arenaPlayer.ChangeKills(kills);
        victimRecord.ChangeDeaths(victimRecord.PlayerInfo.Deaths + 1);
        if (!counts)
            return;
        var settings = model.MatchSettings;
        if (settings.GameMode == "TDM")
        {
            var score = arenaPlayer.PlayerInfo.Team switch
            {
                "RED" => model.IncreaseRedScore(),
                "BLUE" => model.IncreaseBlueScore(),
                _ => 0,
            };
            if (score >= settings.TdmKillsToWin)
                player?.Won();
        }
        else if (settings.GameMode == "DM" && kills >= settings.DmKillsToWin)
        {
            player?.Won();
        }
    }

    /// <summary>In team deathmatch, whether <paramref name="enemy"/> plays in this shooter's team.</summary>
    public bool IsTeamMate(ShootableBodyPart enemy) =>
        TessixGameModel.Instance?.MatchSettings.GameMode == "TDM" && enemy.ArenaPlayer?.PlayerInfo.Team == arenaPlayer?.PlayerInfo.Team;
}
