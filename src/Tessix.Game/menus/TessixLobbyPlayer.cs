using System.Numerics;
using Tessix.Engine;
using Tessix.Engine.UI;
using Tessix.Netcode;
using Tessix.Rooms.Protocol;
using TessixLobby.Core;
using TessixLobby.Player;

namespace TessixLobby.Menus;

/// <summary>
/// A participant's networked lobby player, shown as its row of the match lobby: the own row with the name, the
/// colour button and the join button; the others' rows with their state. Every change is a request to the
/// master client, which writes the record; the row shows what comes back.
/// </summary>
public sealed class TessixLobbyPlayer : TessixNetworkPlayer
{
    public Image? PlayerPanelImage { get; set; }

    /// <summary>Background of the local player's own row.</summary>
    public Color PanelColor { get; set; } = new(0.16f, 0.3f, 0.36f, 1f);

    /// <summary>Layout of the own row.</summary>
    public SceneObject? LocalPlayer { get; set; }

    public Image? BtnColor { get; set; }

    public InputField? TxtPlayerName { get; set; }

    /// <summary>Caption of the join button.</summary>
    public Text? BtnJoin { get; set; }

    /// <summary>Layout of the other participants' rows.</summary>
    public SceneObject? RemotePlayer { get; set; }

    public Image? LblColor { get; set; }

    public Text? LblPlayerName { get; set; }

    public Text? LblPlayerState { get; set; }

    private bool IsLocal => TessixGameModel.IsLocalPlayer(NetworkView, PlayerInfo);

    private static string? GameMode => TessixGameModel.Instance?.MatchSettings.GameMode;

    private static TessixMatchLobby? Lobby => TessixLobbyManager.Instance?.MatchLobby;

    public override void OnNetworkInstantiate(NetworkMessageInfo info) =>
        TessixGameModel.Instance?.AddOrReplaceNetworkPlayer(this, info.Sender);

    public override void OnPlayerInfoChanged(TessixPlayerInfo playerInfo)
    {
        base.OnPlayerInfoChanged(playerInfo);
        OnNameChanged(playerInfo.Name);
        OnColorChanged(playerInfo.Color);
        OnTeamChanged(playerInfo.Team);
        OnClientReady(playerInfo.Ready);
    }

    public void OnNameChanged(string? name)
    {
        if (IsLocal)
        {
            if (TxtPlayerName is not null)
                TxtPlayerName.SetTextWithoutNotify(TxtPlayerName.TextComponent is { } shown ? TextFitting.Fit(shown, name) : name ?? "");
        }
        else if (LblPlayerName is not null)
        {
            LblPlayerName.Value = TextFitting.Fit(LblPlayerName, name);
        }
    }

    public void OnColorChanged(PlayerTheme color)
    {
        if (GameMode != "DM")
            return;
        if (IsLocal)
            Lobby?.OnMyColor(color);
        SetImageColor(color);
    }

    public void OnTeamChanged(string? team)
    {
        if (GameMode != "TDM")
            return;
        if (IsLocal)
            Lobby?.OnTeam(team);
        if (team == "BLUE")
            SetImageColor(PlayerTheme.BLUE);
        else if (team == "RED")
            SetImageColor(PlayerTheme.RED);
    }

    /// <summary>Shows the ready state; on the master it may start the countdown, or during a match spawn a ready player.</summary>
    public void OnClientReady(bool readyState)
    {
        if (NetworkView is { IsMine: true })
            setLocalPlayerReady(readyState);
        else
            setRemotePlayerReady(readyState);
        if (!IsMasterClient() || TessixGameModel.Instance is not { } model)
            return;
        if (!model.MatchSettings.IsInGame)
            model.CheckStartGame();
        else if (readyState)
            model.SpawnPlayer(this);
    }

    public void setLocalPlayerReady(bool readyState)
    {
        if (BtnJoin is not null)
            BtnJoin.Value = readyState ? "Ready" : "Join";
    }

    public void setRemotePlayerReady(bool readyState)
    {
        if (LblPlayerState is not null)
            LblPlayerState.Value = readyState ? "Ready" : "Waiting...";
    }

    public void SendReadyToBeginMessage(bool ready) => NetworkView?.RPC("CmdRequestReady", RpcTarget.MasterClient, ready);

    public void SetImageColor(PlayerTheme color)
    {
        var swatch = IsLocal ? BtnColor : LblColor;
        if (swatch is not null)
            swatch.Color = PlayerThemeColors.Get(color);
    }

    /// <summary>The join button: ask the master to mark this player ready (nothing asks for the reverse).</summary>
    public void BtnJoinClick() => SendReadyToBeginMessage(true);

    /// <summary>The own row's colour button: the next colour in "DM", the other team in "TDM".</summary>
    public void BtnColorClick()
    {
        if (GameMode == "TDM")
            NetworkView?.RPC("CmdRequestTeam", RpcTarget.MasterClient, "");
        else
            NetworkView?.RPC("CmdRequestNewColor", RpcTarget.MasterClient);
    }

    /// <summary>Remote, from the master client to the owner: join the match as an arena player at this pose.</summary>
    public void TargetSpawnYourPlayer(Vector3 playerPosition, Quaternion playerRotation, NetworkMessageInfo? info = null)
    {
        if (!IsFromMasterClient(info, "TargetSpawnYourPlayer") || !IsLocal)
            return;
        Log.Info("Spawning own arena player");
        TessixGameModel.Instance?.CreateArenaPlayer(PlayerInfo, playerPosition, playerRotation);
    }

    /// <summary>Five seconds after joining a running match: ask to play if it still runs, else the lobby.</summary>
    public void JoinMatch()
    {
        if (TessixGameModel.Instance?.MatchSettings is { IsInGame: true })
            SendReadyToBeginMessage(true);
        else
            TessixLobbyManager.Instance?.NavigateToPanel("MatchLobby");
    }

    /// <summary>Remote, to the master client: the owner asks for its starting record.</summary>
    public void CmdRequestPlayerInfo(string? playerName, bool initialized, string? playerTeam, PlayerTheme playerColor, NetworkMessageInfo? info = null)
    {
        if (!IsMasterClient() || !IsFromOwner(info, "CmdRequestPlayerInfo") || TessixGameModel.Instance is not { } model)
            return;
        TessixPlayerInfo record;
        try
        {
            record = model.DefaultPlayerInfo(playerName, initialized, playerTeam, playerColor);
        }
        catch (InvalidOperationException error)
        {
            Log.Error("Cannot switch team" + error.Message);
            return;
        }
        ChangePlayerInfo(record);
        if (Participant is { IsMasterClient: true })
            model.ChangeMasterName(record.Name);
    }

    /// <summary>Remote, to the master client: the owner asks for the next colour of the cycle.</summary>
    public void CmdRequestNewColor(NetworkMessageInfo? info = null)
    {
        if (!IsMasterClient() || !IsFromOwner(info, "CmdRequestNewColor") || TessixGameModel.Instance is not { } model)
            return;
        var color = model.GetNextPlayerColor();
        ChangePlayerInfo(PlayerInfo with { Color = color });
    }

    /// <summary>Remote, to the master client: the owner asks for a team; the empty string swaps "RED" and "BLUE".</summary>
    public void CmdRequestTeam(string? team, NetworkMessageInfo? info = null)
    {
        if (!IsMasterClient() || !IsFromOwner(info, "CmdRequestTeam") || TessixGameModel.Instance is not { } model)
            return;
        var current = PlayerInfo.Team;
        var result = current;
        if (team != current || string.IsNullOrEmpty(team))
        {
            var wanted = (team, current) switch
            {
                ("" or null, "BLUE") => "RED",
                ("" or null, "RED") => "BLUE",
                _ => team,
            };
            try
            {
                result = model.RequestTeam(wanted);
            }
            catch (InvalidOperationException error)
            {
                Log.Error("Cannot switch team" + error.Message);
                result = current;
            }
        }
        ChangePlayerInfo(PlayerInfo with { Team = result });
    }

    protected override void Awake()
    {
        // The lobby rows live in the menu window; until the row is placed there it must outlast a scene change
        // that the room's scene synchronisation may start in the same frame.
        if (Transform.Parent is null)
            SceneObject.DontDestroyOnLoad();
    }

    protected override void Start()
    {
        Lobby?.AddPlayerPanel(this);
        if (IsLocal)
        {
            SetUpLocalPlayer();
            if (PlayerPanelImage is not null)
                PlayerPanelImage.Color = PanelColor;
        }
        else
        {
            Log.Info("IsRemotePlayer");
            RemotePlayer?.SetActive(true);
            LocalPlayer?.SetActive(false);
            setRemotePlayerReady(PlayerInfo.Ready);
            NetworkView?.RPC("CmdGetPlayerInfo", RpcTarget.MasterClient);
        }
    }

    protected override void OnDestroy()
    {
        Log.Info("Removing Player from MatchLobby PlayerLobbyList");
        if (IsMasterClient() && IsConnected())
            CmdRequestReady(false);
        Lobby?.RemovePlayerPanel(this);
    }

    private void SetUpLocalPlayer()
    {
        Log.Info("IsLocalPlayer");
        Spectator.Instance?.SetActive(true);
        var name = string.IsNullOrEmpty(PlayerInfo.Name) ? VRMain.GetPlayerName() : PlayerInfo.Name;
        NetworkView?.RPC("CmdRequestPlayerInfo", RpcTarget.MasterClient, name, PlayerInfo.Initialized, PlayerInfo.Team, (int)PlayerInfo.Color);
        if (TessixGameModel.Instance?.MatchSettings is { IsInGame: true } && !PlayerInfo.Ready)
        {
            // A match is running: the in-arena menu counts down, then this player asks to join it.
            TessixLobbyManager.Instance?.ArenaMenu?.StartCountdown(TessixGameModel.CountdownSeconds);
            Invoke(nameof(JoinMatch), TessixGameModel.CountdownSeconds);
            TessixLobbyManager.Instance?.NavigateToPanel("ArenaMenu");
        }
        else
        {
            TessixLobbyManager.Instance?.NavigateToPanel("MatchLobby");
        }
        LocalPlayer?.SetActive(true);
        RemotePlayer?.SetActive(false);
        setLocalPlayerReady(PlayerInfo.Ready);
        OnNameChanged(PlayerInfo.Name);
        // Showing the window switches on all its parts, the loading screen too: only when it is hidden.
        if (TessixLobbyManager.Instance is { IsVisible: false } window)
            window.ToggleVisibility(true);
    }
}
