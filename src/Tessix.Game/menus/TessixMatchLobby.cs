using Tessix.Engine;
using Tessix.Engine.Audio;
using Tessix.Engine.UI;
using Tessix.Rooms.Protocol;
using TessixLobby.Core;

namespace TessixLobby.Menus;

/// <summary>
/// The panel "MatchLobby": a row per participant's lobby player, the own colour or team, and the master
/// client's controls (game mode, bots, map). It shows what the master writes back: the player records and the
/// room's match settings.
/// </summary>
public sealed class TessixMatchLobby : Behaviour
{
    private readonly List<TessixLobbyPlayer> lobbyPlayers = [];
    private TessixPanel? panel;
    private TessixGameModel? subscribedModel;

    /// <summary>Where the lobby rows are placed.</summary>
    public Transform? PlayerParent { get; set; }

    public Toggle? WithBots { get; set; }

    /// <summary>The start button (<see cref="BtnStartGameClicked"/>).</summary>
    public Button? StartGame { get; set; }

    public Button? BtnChangeMap { get; set; }

    /// <summary>The game-mode dropdown's button.</summary>
    public Button? BtnGameMode { get; set; }

    /// <summary>Countdown pop-up.</summary>
    public SceneObject? PopUp { get; set; }

    public Text? TxtPopUp { get; set; }

    /// <summary>Ticks once for each second the countdown shows.</summary>
    public AudioSource? CountdownAudio { get; set; }

    /// <summary>Colour button (deathmatch).</summary>
    public Button? BtnColorChange { get; set; }

    /// <summary>Shows the local player's colour.</summary>
    public Image? ColorImage { get; set; }

    /// <summary>Team dropdown (team deathmatch), keys "RED" and "BLUE".</summary>
    public TessixDropdown? SlctTeamChange { get; set; }

    /// <summary>Game-mode dropdown, keys "DM" and "TDM" (its handler is <see cref="SlctGameMode"/>).</summary>
    public TessixDropdown? SlctGameModeDropdown { get; set; }

    /// <summary>Shows the room's map name.</summary>
    public Text? LblMapName { get; set; }

    /// <summary>The rows in order of arrival.</summary>
    public IReadOnlyList<TessixLobbyPlayer> LobbyPlayers => lobbyPlayers;

    public static PlayerTheme GetColorByTeamName(string? team) => team == "RED" ? PlayerTheme.RED : PlayerTheme.BLUE;

    public static PlayerTheme GetBlueTeamColor() => PlayerTheme.BLUE;

    public static PlayerTheme GetRedTeamColor() => PlayerTheme.RED;

    public void AddPlayerPanel(TessixLobbyPlayer lobbyPlayer)
    {
        if (TessixGameModel.IsLocalPlayer(lobbyPlayer.NetworkView, lobbyPlayer.PlayerInfo))
            UpdateLocalPlayer();
        var rect = lobbyPlayer.GetComponent<RectTransform>();
        var parentRect = PlayerParent?.SceneObject.GetComponent<RectTransform>();
        if (rect is not null && parentRect is not null)
        {
            rect.SetParent(parentRect);
            rect.AnchoredPosition = System.Numerics.Vector2.Zero;
        }
        else
        {
            lobbyPlayer.Transform.SetParent(PlayerParent, worldPositionStays: false);
            lobbyPlayer.Transform.LocalPosition = System.Numerics.Vector3.Zero;
        }
        lobbyPlayer.Transform.LocalRotation = System.Numerics.Quaternion.Identity;
        lobbyPlayers.Add(lobbyPlayer);
    }

    public void RemovePlayerPanel(TessixLobbyPlayer lobbyPlayer) => lobbyPlayers.Remove(lobbyPlayer);

    public void UpdateMatchSettings()
    {
        if (TessixGameModel.Instance is not { } model)
            return;
        var settings = model.MatchSettings;
        OnGameMode(settings.GameMode);
        OnWithBots(settings.SpawnBots);
        if (LblMapName is not null)
            LblMapName.Value = TextFitting.Fit(LblMapName, settings.MapName);
        // A countdown that stopped (the master left during it) must not leave its last number up.
        if (settings.IsInGame || !settings.StartingGame)
            PopUp?.SetActive(false);
    }

    public void UpdateCountdown()
    {
        PopUp?.SetActive(true);
        if (TessixGameModel.Instance is not { } model)
            return;
        var seconds = model.PrematchCountdown.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (TxtPopUp is not null)
            TxtPopUp.Value = seconds;
        CountdownAudio?.Play();
        Log.Info("Match starts in " + seconds);
    }

    /// <summary>The master client's controls are interactive on the master client only.</summary>
    public void UpdateLocalPlayer()
    {
        if (TessixGameModel.Instance is not { CurrentPlayer: not null } model)
            return;
        var isMaster = IsMasterClient();
        foreach (var control in new Selectable?[] { WithBots, StartGame, BtnChangeMap, BtnGameMode })
        {
            if (control is not null)
                control.Interactable = isMaster;
        }
        if (isMaster)
            OnWithBots(model.MatchSettings.SpawnBots);
    }

    public void OnMyColor(PlayerTheme value)
    {
        if (ColorImage is not null)
            ColorImage.Color = PlayerThemeColors.Get(value);
    }

    public void OnTeam(string? team) => SlctTeamChange?.SelectByKey(team);

    public void OnGameMode(string? gameMode)
    {
        SlctGameModeDropdown?.SelectByKey(gameMode);
        SetInternalGameMode(gameMode);
    }

    public void OnWithBots(bool withBots) => WithBots?.SetIsOnWithoutNotify(withBots);

    public void SetInternalGameMode(string? gameMode)
    {
        Log.Info("SetInternalGameMode(" + gameMode + ")");
        switch (gameMode)
        {
            case "TDM":
                SlctTeamChange?.SceneObject.SetActive(true);
                BtnColorChange?.SceneObject.SetActive(false);
                foreach (var row in lobbyPlayers)
                    row.OnTeamChanged(row.PlayerInfo.Team);
                break;
            case "DM":
                SlctTeamChange?.SceneObject.SetActive(false);
                BtnColorChange?.SceneObject.SetActive(true);
                foreach (var row in lobbyPlayers)
                    row.OnColorChanged(row.PlayerInfo.Color);
                break;
        }
    }

    /// <summary>The bots toggle: only the master's choice counts, and the toggle always shows the room's value.</summary>
    public void ToggleWithBotsClicked()
    {
        if (TessixGameModel.Instance is not { } model || WithBots is null)
            return;
        model.ToggleSpawnBots(WithBots.IsOn);
        OnWithBots(model.MatchSettings.SpawnBots);
    }

    public void BtnMapSelectClicked()
    {
        if (IsMasterClient())
            TessixLobbyManager.Instance?.NavigateToPanel("MapSelectMenu");
    }

    /// <summary>The start button: the master client starts the countdown, whoever is ready.</summary>
    public void BtnStartGameClicked()
    {
        if (TessixGameModel.Instance is { CurrentPlayer: not null } model && IsMasterClient())
            model.StartGameWithCountdown();
    }

    public void BtnChangeColor()
    {
        if (TessixGameModel.Instance?.CurrentPlayer is { IsDestroyed: false, NetworkView: { } view })
            view.RPC("CmdRequestNewColor", RpcTarget.MasterClient);
    }

    public void SlctGameMode(string gameModeKey)
    {
        Log.Info("GameMode " + gameModeKey + " Selected from Dropdown");
        if (TessixGameModel.Instance is not { } model)
            return;
        model.ChangeGameMode(gameModeKey);
        // Elsewhere than on the master nothing changed: show the room's mode again.
        SlctGameModeDropdown?.SelectByKey(model.MatchSettings.GameMode);
    }

    public void SlctTeam(string teamKey)
    {
        Log.Info("Team " + teamKey + " Selected from Dropdown");
        if (TessixGameModel.Instance?.CurrentPlayer is { IsDestroyed: false, NetworkView: { } view })
            view.RPC("CmdRequestTeam", RpcTarget.MasterClient, teamKey);
    }

    protected override void Awake()
    {
        panel = GetComponent<TessixPanel>();
        UpdateMatchSettings();
    }

    protected override void Start()
    {
        Log.Info("MatchLobby started");
        if (panel is not null)
            panel.BackButtonClickedClbk = static () => TessixGameModel.Instance?.ChangeState(new TessixInitState());
    }

    protected override void OnEnable()
    {
        PopUp?.SetActive(false);
        subscribedModel = TessixGameModel.Instance;
        if (subscribedModel is null)
            return;
        subscribedModel.OnUpdateMatchSettings += UpdateMatchSettings;
        subscribedModel.OnMasterSwitched += UpdateLocalPlayer;
        subscribedModel.OnUpdateMatchCounter += UpdateCountdown;
        // Changes made while another panel was shown arrived unheard.
        UpdateMatchSettings();
        UpdateLocalPlayer();
    }

    protected override void OnDisable()
    {
        PopUp?.SetActive(false);
        if (subscribedModel is null)
            return;
        subscribedModel.OnUpdateMatchSettings -= UpdateMatchSettings;
        subscribedModel.OnMasterSwitched -= UpdateLocalPlayer;
        subscribedModel.OnUpdateMatchCounter -= UpdateCountdown;
        subscribedModel = null;
    }

    private bool IsMasterClient() => Tessix.Netcode.Network.For(Host)?.Client is { InRoom: true, IsMasterClient: true };
}
