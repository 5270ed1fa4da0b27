/*
 * Runs the game flow as one active state object: Start enters the first state, Update executes the
 * active one each frame, and ChangeState swaps it. Match settings travel in a loop: the Change
 * methods build a new record from the local MatchSettings and publish it as room properties, and
 * HandleUpdateMatchSettings stores what the network controller reports back and notifies
 * listeners. Writes therefore need the master client, while every client reads its own copy.
 * Comfort settings stay apart from this, kept in GameSettings and stored through
 * GameSettingsSaver.
 */
using Tessix.Engine;
using Tessix.Netcode;
using Tessix.Rooms.Client;
using Tessix.Rooms.Protocol;
using TessixLobby.Menus;

namespace TessixLobby.Core;

/// <summary>
/// The application-wide model: comfort settings, the local copy of the room's match settings, the built-in
/// names and colours, and the driver of the game flow. Lives for the whole run.
/// </summary>
public sealed partial class TessixGameModel : Behaviour
{
    private static readonly HostLocal<TessixGameModel?> instance = new();

    private static readonly PlayerTheme[] playerColors =
    [
        PlayerTheme.RED, PlayerTheme.GREEN, PlayerTheme.BLUE, PlayerTheme.BLACK, PlayerTheme.GREY_BLUE, PlayerTheme.WHITE,
    ];

    /// <summary>
    /// Set in Awake before the object is destroyed, so that Start neither subscribes nor enters a
    /// state for a second model.
    /// </summary>
    private bool isDuplicate;
    /// <summary>
    /// Tells OnDestroy whether Start got as far as subscribing; a duplicate never does and has
    /// nothing to remove.
    /// </summary>
    private bool handlersRegistered;

    public const string ConnectFailedNotice = "Could not connect to the server";

    public const string ConnectionLostNotice = "Lost the connection to the server";

    public const string ServerShutdownNotice = "The server is shutting down";

    /// <summary>
    /// Null before the first Awake and once the model is destroyed, so callers have to handle its
    /// absence.
    /// </summary>
    public static TessixGameModel? Instance => instance.Value is { IsDestroyed: false } live ? live : null;

    /// <summary>
    /// This and the next three properties are defaults. A new value reaches GameSettings only when
    /// LoadDefaultSettings copies it there.
    /// </summary>
    public string SettingsRotation { get; set; } = "SNAP";

    public string SettingsWalkDirection { get; set; } = "WEAPON";

    public string SettingsMovementInput { get; set; } = "SLIDE";

    public bool SettingsFrontFacing { get; set; }

    /// <summary><c>SpawnBots</c> of a newly created room (the method of that name fills a match with bots).</summary>
    public bool DefaultSpawnBots { get; set; } = true;

    public bool BotsCanShoot { get; set; } = true;

    public bool GodMode { get; set; }

    public string BotsDefaultWeapon { get; set; } = "Pistol";

    /// <summary><c>GameMode</c> of a newly created room.</summary>
    public string GameMode { get; set; } = "DM";

    /// <summary>
    /// Copied into the room's record by CreateResetSettings and ResetLobbySettings; setting it
    /// alone leaves MatchSettings as it was.
    /// </summary>
    public int TdmKillsToWin { get; set; } = 20;

    public int DmKillsToWin { get; set; } = 10;

    public int MaxPlayers { get; set; } = NetworkController.MAX_PLAYERS;

    /// <summary>A map tile whose map is the default one.</summary>
    public ObjectTemplate? DefaultMapPanelTemplate { get; set; }

    public TessixGameSettings GameSettings { get; set; } = new("SNAP", "WEAPON", "SLIDE", false);

    public TessixMatchSettings MatchSettings { get; private set; }

    public TessixBaseState? ActiveState { get; private set; }

    public TessixMapInfo MapInfo { get; private set; }

    public bool StopStartingMatch { get; set; }

    public int PrematchCountdown { get; private set; }

    public event Action? OnUpdateMatchSettings;

    public event Action? OnMasterSwitched;

    public event Action? OnUpdateMatchCounter;

    /// <summary>Leaves the active state, then enters <paramref name="newState"/>; a change made inside a handler finishes the state active then.</summary>
    public void ChangeState(TessixBaseState newState)
    {
        // The check comes first so that a null argument leaves the active state running.
        // ActiveState is then replaced between the two calls: FinishState still sees the old state
        // there, and anything triggered by InitState already sees the new one.
        ArgumentNullException.ThrowIfNull(newState);
        ActiveState?.FinishState();
        ActiveState = newState;
        newState.InitState();
    }

    public void LoadDefaultSettings() =>
        GameSettings = new TessixGameSettings(SettingsRotation, SettingsWalkDirection, SettingsMovementInput, SettingsFrontFacing);

    public void LoadSettings()
    {
        // Defaults go into a fresh object first, and the saver then works on that same object.
        LoadDefaultSettings();
        GameSettingsSaver.LoadSettings(GameSettings);
    }

    public void SaveSettings() => GameSettingsSaver.SaveSettings(GameSettings);

    public void RestoreDefaultSettings()
    {
        LoadDefaultSettings();
        SaveSettings();
    }

    public void InitializeGameModel() => FillMapSettings();

    /// <summary>Publishes the whole record as the room's properties; only the master client may, and the local copy follows the service's report.</summary>
    public void ChangeMatchSettings(TessixMatchSettings settings)
    {
        if (!IsMasterClient())
            return;
        Network.Require(Host).Client.SetRoomProperties(settings.ToHashtable());
    }

    /// <summary>
    /// The whole record is published, so the other eleven values go out as the local copy holds
    /// them at this moment.
    /// </summary>
    public void ChangeStartingGame(bool flag) => ChangeMatchSettings(MatchSettings with { StartingGame = flag });

    public void ChangeIsInGame(bool flag) => ChangeMatchSettings(MatchSettings with { IsInGame = flag });

    public void ChangeMasterName(string? name) => ChangeMatchSettings(MatchSettings with { MasterName = name });

    public void ChangeMapName(string? name) => ChangeMatchSettings(MatchSettings with { MapName = name });

    public void ChangePlayerIndex(int index) => ChangeMatchSettings(MatchSettings with { PlayerIndex = index });

    public void ChangePlayerColorIndex(int index) => ChangeMatchSettings(MatchSettings with { PlayerColorIndex = index });

    /// <summary>
    /// Publishes the score plus one, then reads the local copy, which changes only when the room's
    /// report is handled. The result includes the new point only if that has already happened; on a
    /// client that is not master it is the unchanged score.
    /// </summary>
    public int IncreaseRedScore()
    {
        ChangeMatchSettings(MatchSettings with { RedScore = MatchSettings.RedScore + 1 });
        return MatchSettings.RedScore;
    }

    public int IncreaseBlueScore()
    {
        ChangeMatchSettings(MatchSettings with { BlueScore = MatchSettings.BlueScore + 1 });
        return MatchSettings.BlueScore;
    }

    public void ToggleSpawnBots(bool flag)
    {
        // The comparison avoids publishing a full record, and the round of update events it
        // brings, when the flag already has this value.
        if (IsMasterClient() && MatchSettings.SpawnBots != flag)
            ChangeMatchSettings(MatchSettings with { SpawnBots = flag });
    }

    public bool IsBot(TessixPlayerInfo playerInfo) => playerInfo.IsBot;

    /// <summary>
    /// Each team gets half the places, rounded down: with MaxPlayers at 5 the limit is 2, so a team
    /// of 1 can be entered and a team of 2 cannot.
    /// </summary>
    public bool CanEnterTeamWithSize(int teamSize) => teamSize < MaxPlayers / 2;

    public void ResetLobbySettings() => ChangeMatchSettings(MatchSettings with
    {
        StartingGame = false,
        IsInGame = false,
        RedScore = 0,
        BlueScore = 0,
        TdmKillsToWin = TdmKillsToWin,
        DmKillsToWin = DmKillsToWin,
    });

    /// <summary>The settings of a new room; the name and colour counters carry over so a later room goes on from them.</summary>
    public TessixMatchSettings CreateResetSettings() => new(
        DefaultSpawnBots, GameMode, false, false, TdmKillsToWin, DmKillsToWin, 0, 0,
        MatchSettings.PlayerIndex, MatchSettings.PlayerColorIndex, null, null);

    /// <summary>
    /// Replaces only the local copy: nothing is published and OnUpdateMatchSettings is not raised.
    /// </summary>
    public void ResetDefaultSettingsLocal() => MatchSettings = CreateResetSettings();

    /// <summary>The next built-in name: at random while no name was handed out, then in list order.</summary>
    public string GetNextPlayerName()
    {
        // The remainder wraps the list: with 10 names, index 9 is followed by 0. The index is
        // published only by the master client; elsewhere the name is still returned but the
        // counter stays put.
        var count = Usernames.USER_NAMES.Count;
        var index = MatchSettings.PlayerIndex < 0
            ? Host.Random.Range(0, count - 1)
            : (MatchSettings.PlayerIndex + 1) % count;
        ChangePlayerIndex(index);
        return Usernames.USER_NAMES[index];
    }

    public PlayerTheme GetNextPlayerColor()
    {
        var handedOut = MatchSettings.PlayerColorIndex;
        ChangePlayerColorIndex(handedOut + 1);
        // The counter grows without limit and is reduced to the six colours here. The second
        // remainder keeps a negative counter in range: 7 gives 1, GREEN, and -1 gives -1 + 6 = 5,
        // WHITE.
        return playerColors[((handedOut % playerColors.Length) + playerColors.Length) % playerColors.Length];
    }

    protected override void Awake()
    {
        if (Instance is { } existing && existing != this)
        {
            isDuplicate = true;
            SceneObject.DestroyImmediate();
            return;
        }
        instance.Value = this;
        SceneObject.DontDestroyOnLoad();
    }

    protected override void Start()
    {
        if (isDuplicate)
            return;
        // These events belong to the controller type, not to an instance, so they would keep a
        // destroyed model reachable until OnDestroy removes the handlers. Subscribing precedes the
        // first ChangeState because the initial state disconnects, and that report must find its
        // handler.
        NetworkController.OnDisconnectedFromMaster += HandleDisconnectedFromMaster;
        NetworkController.OnUpdateMatchSettings += HandleUpdateMatchSettings;
        NetworkController.OnMasterSwitched += HandleMasterSwitched;
        NetworkController.OnUpdateMatchCounter += HandleUpdateMatchCounter;
        RegisterPlayerHandlers();
        handlersRegistered = true;
        LoadDefaultSettings();
        GameSettingsSaver.LoadSettings(GameSettings);
        ChangeState(new TessixInitState());
    }

    protected override void Update() => ActiveState?.ExecuteState();

    protected override void OnDestroy()
    {
        if (handlersRegistered)
        {
            NetworkController.OnDisconnectedFromMaster -= HandleDisconnectedFromMaster;
            NetworkController.OnUpdateMatchSettings -= HandleUpdateMatchSettings;
            NetworkController.OnMasterSwitched -= HandleMasterSwitched;
            NetworkController.OnUpdateMatchCounter -= HandleUpdateMatchCounter;
            UnregisterPlayerHandlers();
        }
        // A duplicate being destroyed must not clear the reference to the model that stays.
        if (instance.Value == this)
            instance.Value = null;
    }

    private bool IsMasterClient() => Network.For(Host)?.Client is { InRoom: true, IsMasterClient: true };

    private void FillMapSettings()
    {
        if (DefaultMapPanelTemplate is null)
            return;
        // The template is instantiated just to read its panel's MapInfo. That is a value, so it
        // remains after the tile is destroyed. Without a template or a panel, MapInfo keeps its
        // previous value.
        var tile = Host.Objects.Instantiate(DefaultMapPanelTemplate);
        if (tile.GetComponentInChildren<TessixMapPanel>(includeInactive: true) is { } panel)
            MapInfo = panel.MapInfo;
        tile.DestroyImmediate();
    }

    private void HandleDisconnectedFromMaster()
    {
        // Both answers are taken before ChangeState, which replaces the ActiveState they depend
        // on. Notices follow it, so they come after the initial state has opened the main menu.
        var failedToConnect = ActiveState is TessixOnlineState { Connected: false };

        // In the initial state this is the report of its own disconnection; anywhere else the connection was lost.
        var lost = !failedToConnect && ActiveState is not (null or TessixInitState);
        ChangeState(new TessixInitState());
        if (failedToConnect)
            TessixLobbyManager.Instance?.ShowNotice(ConnectFailedNotice);
        if (!lost)
            return;

        // With the connection gone the initial state's disconnect cannot load the menu scene through the service.
        var menuScene = Host.Scenes.Find(0);
        var loaded = Host.Scenes.LoadedScenes;
        if (menuScene is not null && (loaded.Count == 0 || loaded[0].Name != menuScene.Name))
            Host.Scenes.LoadScene(0);
        var shutDown = NetworkController.Instance?.LastDisconnectCause == DisconnectCause.ServerShutdown;
        TessixLobbyManager.Instance?.ShowNotice(shutDown ? ServerShutdownNotice : ConnectionLostNotice);
    }

    private void HandleUpdateMatchSettings(PropertyTable table)
    {
        // A table without this key is not treated as match settings and leaves the copy alone.
        if (table is null || !table.ContainsKey("SpawnBots"))
            return;
        TessixMatchSettings decoded;
        try
        {
            // Decoded into a local first, so a bad table leaves the previous settings whole and
            // raises no event.
            decoded = new TessixMatchSettings(table);
        }
        catch (ArgumentException error)
        {
            Log.Error("Match settings dropped: " + error.Message);
            return;
        }
        MatchSettings = decoded;
        OnUpdateMatchSettings?.Invoke();
    }

    private void HandleMasterSwitched()
    {
        // Set on every client, whereas only the new master goes on to publish and, if a match is
        // running, to take it over.
        StopStartingMatch = true;
        if (IsMasterClient())
        {
            ChangeStartingGame(false);
            if (MatchSettings.IsInGame)
                StartRoutine(TakeOverMatch());
        }
        OnMasterSwitched?.Invoke();
    }

    private void HandleUpdateMatchCounter(int value)
    {
        PrematchCountdown = value;
        OnUpdateMatchCounter?.Invoke();
    }
}
