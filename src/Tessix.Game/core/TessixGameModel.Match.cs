using System.Collections;
using System.Numerics;
using Tessix.Engine;
using Tessix.Netcode;
using Tessix.Rooms.Client;
using TessixLobby.Bots;
using TessixLobby.Menus;
using TessixLobby.Player;

namespace TessixLobby.Core;

/// <summary>
/// The match lifecycle: the all-ready check and the countdown on the master client, spawning the ready
/// participants and the bots at the start positions, late joiners, and sending everyone back to the lobby.
/// Each participant swaps its own lobby and arena players; the master only tells each owner when.
/// </summary>
public sealed partial class TessixGameModel
{
    public const float CountdownSeconds = 5f;

    /// <summary>The period of a bot's automatic fire, seconds.</summary>
    public const float BotShotCoolDown = 5f;

    private readonly List<Transform> startPositions = [];
    private int startPositionIndex;

    // The master re-applies every record it writes (once locally, once as the call to all), so a late
    // joiner's ready record arrives twice in a row: it is spawned once.
    private readonly HashSet<TessixNetworkPlayer> lateSpawnsSent = [];

    /// <summary>The networked arena player object (carries <see cref="TessixArenaPlayer"/>), instantiated by name.</summary>
    public ObjectTemplate? ArenaPlayerTemplate { get; set; }

    /// <summary>The registered spawn points in registration order, destroyed ones included until the next hand-out.</summary>
    public IReadOnlyList<Transform> StartPositions => startPositions;

    public void RegisterStartPosition(Transform start)
    {
        if (!startPositions.Contains(start))
            startPositions.Add(start);
    }

    public void UnRegisterStartPosition(Transform start) => startPositions.Remove(start);

    /// <summary>The next spawn point, each in turn and then from the first again; none when no point exists.</summary>
    public Transform? GetStartPosition()
    {
        for (var i = startPositions.Count - 1; i >= 0; i--)
        {
            if (startPositions[i].SceneObject.IsDestroyed)
                startPositions.RemoveAt(i);
        }
        if (startPositions.Count == 0)
            return null;
        if (startPositionIndex >= startPositions.Count)
            startPositionIndex = 0;
        return startPositions[startPositionIndex++];
    }

    /// <summary>Master client only: starts the countdown once every player object's record is ready.</summary>
    public void CheckStartGame()
    {
        if (!IsMasterClient())
            return;
        foreach (var player in LivePlayers())
        {
            if (!player.PlayerInfo.Ready)
                return;
        }
        StartGameWithCountdown();
    }

    /// <summary>Master client only: publishes the countdown and runs it; a running countdown is not started twice.</summary>
    public void StartGameWithCountdown()
    {
        if (MatchSettings.StartingGame || !IsMasterClient())
            return;
        ChangeStartingGame(true);
        StopStartingMatch = false;
        StartRoutine(ServerCountdownRoutine());
    }

    /// <summary>Counts down five seconds, one step a frame, sending each whole second left; starts the match unless stopped.</summary>
    public IEnumerator ServerCountdownRoutine()
    {
        var remaining = CountdownSeconds;
        var last = (int)MathF.Floor(remaining);
        while (remaining > 0f && !StopStartingMatch)
        {
            yield return null;
            remaining -= Host.Time.DeltaTime;
            // The last frame overshoots below zero: the players see no "-1".
            var now = Math.Max(0, (int)MathF.Floor(remaining));
            if (now != last)
            {
                last = now;
                NetworkController.Instance?.UpdateMatchCounter(now);
            }
        }
        if (StopStartingMatch)
            yield break;
        NetworkController.Instance?.UpdateMatchCounter(0);
        Log.Info("Starting Match");
        StartGame();
    }

    /// <summary>At the end of the countdown: spawns the master, every ready participant, then bots in the free places.</summary>
    public void StartGame()
    {
        var count = 1;
        if (CurrentPlayer is { IsDestroyed: false } own)
        {
            Log.Info("Spawn local Player");
            own.SentSpawnRequest = true;
            SendSpawn(own, NextSpawnPose());
        }
        foreach (var player in LivePlayers().ToArray())
        {
            if (IsLocalPlayer(player.NetworkView, player.PlayerInfo) || !player.PlayerInfo.Ready)
                continue;
            count++;
            var pose = NextSpawnPose();
            Log.Info("Spawn Player " + player.PlayerInfo.Name);
            player.SentSpawnRequest = true;
            SendSpawn(player, pose);
        }
        if (MatchSettings.SpawnBots)
            SpawnBots(MaxPlayers - count);
        ChangeStartingGame(false);
        ChangeIsInGame(true);
    }

    /// <summary>Master client only: spawns a participant that became ready during the match, making room by removing a bot.</summary>
    public void SpawnPlayer(TessixNetworkPlayer lobbyPlayer)
    {
        if (!MatchSettings.IsInGame || !IsMasterClient() || lobbyPlayer is null || lobbyPlayer.IsDestroyed)
            return;
        if (lobbyPlayer is TessixArenaPlayer || lateSpawnsSent.Contains(lobbyPlayer))
            return;
        var arena = CountArenaPlayers();
        if (arena >= MaxPlayers)
            return;
        if (MatchSettings.GameMode == "TDM")
        {
            var team = lobbyPlayer.PlayerInfo.Team;
            if (CountTeamArenaPlayers(team, true) + CountTeamBots(team) >= MaxPlayers / 2)
                RemoveOneBotTDM(team);
        }
        else if (bots.Count + arena >= MaxPlayers)
        {
            RemoveOneBotDM();
        }
        lateSpawnsSent.Add(lobbyPlayer);
        SendSpawn(lobbyPlayer, NextSpawnPose());
    }

    /// <summary>Starts a new bot list (the old list's objects stay as they are) and spawns that many bots.</summary>
    public void SpawnBots(int noOfBots)
    {
        bots.Clear();
        for (var i = 0; i < noOfBots; i++)
            SpawnABot();
    }

    /// <summary>Master client only: a bot's arena player, owned here, at the next start position, named, coloured and in the smaller team.</summary>
    public void SpawnABot()
    {
        if (!IsMasterClient() || Network.For(Host) is not { } network || ArenaPlayerTemplate is null)
            return;
        var start = GetStartPosition();
        if (start is null)
            Log.Warning("No start position in this arena: the bot starts at the origin");
        string? team;
        try
        {
            team = RequestTeam("", true);
        }
        catch (InvalidOperationException error)
        {
            Log.Error("Cannot add a bot: " + error.Message);
            return;
        }
        var name = GetNextPlayerName() + "(Bot)";
        var color = GetNextPlayerColor();
        var record = new TessixPlayerInfo(name, color, team, 0, 0, true, true, 0f, 0f, 100, null, true);
        var bot = network.Instantiate(ArenaPlayerTemplate.Name, start?.Position ?? Vector3.Zero, Quaternion.Identity, 0, record.ToObjectArray());
        if (bot is null)
            return;
        Log.Info("Spawn Bot " + name);
        AddBotController(bot);
        bots.Add(bot);
    }

    // The bot's brain lives only here, on the master; it streams nothing, but the view observes it like the body.
    private void AddBotController(SceneObject botObject)
    {
        var bot = botObject.AddComponent<Bot>();
        botObject.GetComponent<NetworkView>()?.ObservedComponents.Add(bot);
        if (botObject.GetComponent<ModelPositionSync>() is { } sync)
        {
            bot.RemoteWeaponTransform = sync.WeaponPivot;
            bot.SoldierTransform = sync.SoldierTransform;
        }
        bot.BotCanShoot = BotsCanShoot;
        bot.ShotCoolDown = BotShotCoolDown;
        bot.DefaultWeaponName = BotsDefaultWeapon;
    }

    /// <summary>Makes room in deathmatch: the first bot of the list goes.</summary>
    public void RemoveOneBotDM()
    {
        if (bots.Count == 0)
            return;
        var bot = bots[0];
        bots.RemoveAt(0);
        if (!bot.IsDestroyed)
            Network.For(Host)?.Destroy(bot);
    }

    /// <summary>Makes room in a team: its first bot goes, if this participant owns it.</summary>
    public void RemoveOneBotTDM(string? team)
    {
        foreach (var bot in bots)
        {
            if (bot.IsDestroyed || bot.GetComponent<TessixArenaPlayer>() is not { } record || record.PlayerInfo.Team != team)
                continue;
            if (bot.GetComponent<NetworkView>() is { IsMine: true })
            {
                bots.Remove(bot);
                Network.For(Host)?.Destroy(bot);
            }
            return;
        }
    }

    /// <summary>
    /// On the master client: every arena player's owner is sent back to the lobby, the match flag drops and the
    /// bots go. Anywhere else: only this participant leaves, for the main menu.
    /// </summary>
    public void StopGame()
    {
        if (!IsMasterClient())
        {
            ChangeState(new TessixInitState());
            return;
        }
        if (CurrentPlayer is TessixArenaPlayer { IsDestroyed: false } own)
            SendToOwner(own, "TargetSpawnYourLobbyPlayer");
        // Sending to itself swapped this participant's own entry: go over a copy.
        foreach (var player in LivePlayers().ToArray())
        {
            if (player is not TessixArenaPlayer || player.PlayerInfo.IsBot || IsLocalPlayer(player.NetworkView, player.PlayerInfo))
                continue;
            SendToOwner(player, "TargetSpawnYourLobbyPlayer");
        }
        ChangeIsInGame(false);
        PurgeArena();
    }

    /// <summary>Destroys the bots spawned here and resets the match flags and scores.</summary>
    public void PurgeArena()
    {
        foreach (var bot in bots.ToArray())
        {
            if (!bot.IsDestroyed)
                Network.For(Host)?.Destroy(bot);
        }
        bots.Clear();
        lateSpawnsSent.Clear();
        ResetLobbySettings();
    }

    /// <summary>
    /// Replaces this participant's own player object with a new arena player carrying <paramref name="playerInfo"/>
    /// at the given pose, and enters the playing state.
    /// </summary>
    public void CreateArenaPlayer(TessixPlayerInfo playerInfo, Vector3 playerPosition, Quaternion playerRotation)
    {
        if (ReplaceCurrentPlayer(ArenaPlayerTemplate, playerInfo, playerPosition, playerRotation))
            ChangeState(new TessixOnlinePlayingState());
    }

    /// <summary>Arena players that still exist; a player object in the lobby does not count.</summary>
    public int CountArenaPlayers()
    {
        var count = 0;
        foreach (var player in LivePlayers())
        {
            if (player is TessixArenaPlayer)
                count++;
        }
        return count;
    }

    /// <summary>Bots of this participant's list in <paramref name="team"/>.</summary>
    public int CountTeamBots(string? team)
    {
        var count = 0;
        foreach (var bot in bots)
        {
            if (!bot.IsDestroyed && bot.GetComponent<TessixArenaPlayer>() is { } record && record.PlayerInfo.Team == team)
                count++;
        }
        return count;
    }

    /// <summary>
    /// On a participant that became the master client during a match. The old master's objects are removed in the
    /// frame the switch arrives, so this waits one frame; then it takes over each player's pending respawn and the
    /// game-over recipients, follows a match already won back to the lobby, and fills the free places with its own
    /// bots (the old master's went with it).
    /// </summary>
    public IEnumerator TakeOverMatch()
    {
        yield return null;
        if (!IsMasterClient() || !MatchSettings.IsInGame)
            yield break;
        Log.Info("Taking over the match as master client");
        TessixLobby.Player.Player? over = null;
        foreach (var player in Host.Objects.FindObjectsOfType<TessixLobby.Player.Player>())
        {
            if (player.TakeOverAsMaster())
                over ??= player;
        }
        if (over is not null)
        {
            over.ScheduleBackToLobby();
            yield break;
        }
        if (!MatchSettings.SpawnBots)
            yield break;
        bots.RemoveAll(b => b.IsDestroyed);
        var free = MaxPlayers - CountArenaPlayers() - bots.Count;
        for (var i = 0; i < free; i++)
            SpawnABot();
    }

    /// <summary>A bot's arena player went away: it leaves the list on every participant.</summary>
    internal void ForgetBot(SceneObject bot) => bots.Remove(bot);

    private bool ReplaceCurrentPlayer(ObjectTemplate? template, TessixPlayerInfo playerInfo, Vector3 position, Quaternion rotation)
    {
        var network = Network.For(Host);
        if (network is null || template is null)
        {
            Log.Error($"Cannot create the player object: no network or no template ({template?.Name ?? "none"})");
            return false;
        }
        if (CurrentPlayer is { IsDestroyed: false, NetworkView: { IsDestroyed: false, IsMine: true } })
            network.Destroy(CurrentPlayer.SceneObject);
        var created = network.Instantiate(template.Name, position, rotation, 0, playerInfo.ToObjectArray());
        if (created?.GetComponent<TessixNetworkPlayer>() is not { } player)
        {
            Log.Error("Cannot create the player object " + template.Name);
            return false;
        }
        player.PlayerInfo = playerInfo;
        CurrentPlayer = player;
        return true;
    }

    // A start position's world position with its local rotation; the origin when the arena has none.
    private (Vector3 Position, Quaternion Rotation) NextSpawnPose() =>
        GetStartPosition() is { } start ? (start.Position, start.LocalRotation) : (Vector3.Zero, Quaternion.Identity);

    private void SendSpawn(TessixNetworkPlayer player, (Vector3 Position, Quaternion Rotation) pose) =>
        SendToOwner(player, "TargetSpawnYourPlayer", pose.Position, pose.Rotation);

    private void SendToOwner(TessixNetworkPlayer player, string method, params object?[] args)
    {
        var view = player.NetworkView ?? player.GetComponent<NetworkView>();
        if (view is not { IsDestroyed: false } || view.Owner is not Participant owner)
        {
            Log.Warning($"{method} for {player.PlayerInfo.Name} not sent: its owner is not in the room");
            return;
        }
        view.RPC(method, owner, args);
    }
}
