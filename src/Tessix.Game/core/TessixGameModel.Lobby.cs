using System.Numerics;
using Tessix.Engine;
using Tessix.Netcode;
using Tessix.Rooms.Client;
using TessixLobby.Menus;

namespace TessixLobby.Core;

/// <summary>The model's players: the player map by participant, teams, player records, and the own lobby player.</summary>
public sealed partial class TessixGameModel
{
    private readonly OrderedDictionary<Participant, TessixNetworkPlayer> players = new();
    private readonly List<SceneObject> bots = [];

    /// <summary>The networked lobby player object (carries <see cref="TessixLobbyPlayer"/>), instantiated by name.</summary>
    public ObjectTemplate? LobbyPlayerTemplate { get; set; }

    /// <summary>Each participant's current player object; bots are never in it.</summary>
    public IReadOnlyDictionary<Participant, TessixNetworkPlayer> Players => players;

    /// <summary>The player objects of the bots this participant spawned as master client.</summary>
    public IReadOnlyList<SceneObject> Bots => bots;

    /// <summary>This participant's own lobby player or arena player.</summary>
    public TessixNetworkPlayer? CurrentPlayer { get; set; }

    /// <summary>The view is owned here and still in its room, and the record is not a bot's.</summary>
    /// <remarks>
    /// Out of a room every view counts as owned here. The objects of a room that was left or lost are let go by the
    /// network at once and destroyed at the end of the frame; one handed out with the loss starts in between, and
    /// as this participant's player it would bring its panel or the arena back over the main menu.
    /// </remarks>
    public static bool IsLocalPlayer(NetworkView? view, TessixPlayerInfo playerInfo) =>
        view is { IsDestroyed: false, IsMine: true } && !playerInfo.IsBot && !IsLetGo(view);

    private static bool IsLetGo(NetworkView view) =>
        view.ViewId != 0 && Network.For(view.Host) is { } network && network.Find(view.ViewId) != view;

    public void AddOrReplaceNetworkPlayer(TessixNetworkPlayer? networkPlayer, Participant? player)
    {
        if (networkPlayer is null || networkPlayer.IsDestroyed || player is null)
            return;
        networkPlayer.Participant = player;
        players[player] = networkPlayer;
    }

    public void RemoveNetworkPlayer(Participant? player)
    {
        if (player is not null)
            players.Remove(player);
    }

    /// <summary>
    /// Existing players whose record's team is <paramref name="team"/>; with <paramref name="countArenaPlayersOnly"/>
    /// only those in the arena or already sent there.
    /// </summary>
    public int CountTeamArenaPlayers(string? team, bool countArenaPlayersOnly)
    {
        var count = 0;
        foreach (var player in LivePlayers())
        {
            // A player object is either in the lobby or in the arena.
            var inArena = player is not TessixLobbyPlayer || player.SentSpawnRequest;
            if (player.PlayerInfo.Team == team && (!countArenaPlayersOnly || inArena))
                count++;
        }
        return count;
    }

    public string? RequestTeam(string? preferredTeam = "") => RequestTeam(preferredTeam, false);

    /// <summary>The team to use: the preferred one while it has room, else the smaller; throws when both are full.</summary>
    /// <exception cref="InvalidOperationException">"Both teams are full".</exception>
    public string? RequestTeam(string? preferredTeam, bool iAmABot)
    {
        if (MatchSettings.GameMode != "TDM")
            return null;
        var red = CountTeamArenaPlayers(TeamAssignment.Red, iAmABot);
        var blue = CountTeamArenaPlayers(TeamAssignment.Blue, iAmABot);
        var (redBots, blueBots) = (0, 0);
        if (iAmABot)
        {
            foreach (var bot in bots)
            {
                if (bot.IsDestroyed || bot.GetComponent<TessixNetworkPlayer>() is not { } record)
                    continue;
                if (record.PlayerInfo.Team == TeamAssignment.Red)
                    redBots++;
                else if (record.PlayerInfo.Team == TeamAssignment.Blue)
                    blueBots++;
            }
        }
        return TeamAssignment.Choose(MatchSettings.GameMode, MaxPlayers, red, blue, preferredTeam, redBots, blueBots);
    }

    /// <summary>The record the master gives a participant that asks for one.</summary>
    public TessixPlayerInfo DefaultPlayerInfo(string? playerName, bool initialized, string? playerTeam, PlayerTheme playerColor)
    {
        var name = string.IsNullOrEmpty(playerName) ? GetNextPlayerName() : playerName;
        string? team;
        PlayerTheme color;
        if (initialized)
        {
            team = RequestTeam(playerTeam, false);
            color = playerColor;
        }
        else
        {
            team = RequestTeam("", false);
            color = GetNextPlayerColor();
        }
        return new TessixPlayerInfo(name, color, team, 0, 0, false, true, 0f, 0f, 100, null, false);
    }

    /// <summary>Master client only: publishes the mode, then re-sends every player's record (with a team in "TDM").</summary>
    public void ChangeGameMode(string? mode)
    {
        if (!IsMasterClient() || mode == MatchSettings.GameMode)
            return;
        ChangeMatchSettings(MatchSettings with { GameMode = mode });
        // Each record is applied here before the next team request, so the requests see the teams handed out so far.
        foreach (var player in LivePlayers().ToArray())
        {
            var record = player.PlayerInfo;
            if (mode == "TDM")
            {
                try
                {
                    record = record with { Team = RequestTeam(record.Team, false) };
                }
                catch (InvalidOperationException error)
                {
                    Log.Error("Cannot switch team" + error.Message);
                }
            }
            player.ChangePlayerInfo(record);
        }
    }

    /// <summary>
    /// Replaces this participant's own player object with a new lobby player carrying <paramref name="playerInfo"/>,
    /// and enters the match lobby.
    /// </summary>
    public void CreateLobbyPlayer(TessixPlayerInfo playerInfo)
    {
        if (ReplaceCurrentPlayer(LobbyPlayerTemplate, playerInfo, Vector3.Zero, Quaternion.Identity))
            ChangeState(new TessixOnlineMatchLobbyState());
    }

    private IEnumerable<TessixNetworkPlayer> LivePlayers()
    {
        foreach (var player in players.Values)
        {
            if (!player.IsDestroyed)
                yield return player;
        }
    }

    private void RegisterPlayerHandlers()
    {
        NetworkController.OnSomePlayerDisconnected += RemoveNetworkPlayer;
        NetworkController.OnMasterSwitched += PublishMasterName;
        NetworkController.OnGameConnected += AdoptRoomSettings;
    }

    private void UnregisterPlayerHandlers()
    {
        NetworkController.OnSomePlayerDisconnected -= RemoveNetworkPlayer;
        NetworkController.OnMasterSwitched -= PublishMasterName;
        NetworkController.OnGameConnected -= AdoptRoomSettings;
    }

    // A room's settings come with entering it, before the master changes anything: a participant joining a
    // running match must know it is running when its lobby player is set up.
    private void AdoptRoomSettings()
    {
        if (Network.For(Host)?.Client.CurrentRoom is { } room)
            HandleUpdateMatchSettings(room.CustomProperties);
    }

    // The room list shows the master's name; a new master puts its own there.
    private void PublishMasterName()
    {
        if (IsMasterClient() && CurrentPlayer is { IsDestroyed: false, PlayerInfo.Initialized: true } current)
            ChangeMasterName(current.PlayerInfo.Name);
    }
}
