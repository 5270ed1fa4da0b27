using System.Globalization;
using Tessix.Engine;
using Tessix.Engine.UI;
using TessixLobby.Core;

namespace TessixLobby.Menus;

/// <summary>
/// The panel "ArenaMenu", the in-arena menu: the arena players present, which of them is the local player, the
/// late joiner's countdown, and the scoreboard of the match's mode. Its back button ("Exit") leaves the match.
/// </summary>
public sealed class TessixArenaMenu : Behaviour
{
    private readonly List<TessixArenaPlayer> arenaPlayers = [];
    private readonly List<Action<TessixArenaPlayer>> localPlayerAddedClbks = [];
    private TessixPanel? panel;
    private TessixGameModel? subscribedModel;
    private float countdownValue = TessixGameModel.CountdownSeconds;

    /// <summary>Logged whenever the menu comes into view (the player menu opened, a late joiner's countdown).</summary>
    public const string ShownLog = "ArenaMenu shown";

    /// <summary>The late joiner's countdown.</summary>
    public Text? Countdown { get; set; }

    public TessixArenaDMList? TessixArenaDMList { get; set; }

    public TessixArenaTDMList? TessixArenaTDMList { get; set; }

    /// <summary>The arena players in order of arrival.</summary>
    public List<TessixArenaPlayer> ArenaPlayers => arenaPlayers;

    /// <summary>The first local arena player added; it stays until another local one is added.</summary>
    public TessixArenaPlayer? LocalPlayer { get; private set; }

    public void AddPlayer(TessixArenaPlayer arenaPlayer)
    {
        if (arenaPlayer is null || arenaPlayers.Contains(arenaPlayer))
            return;
        if (TessixGameModel.IsLocalPlayer(arenaPlayer.NetworkView, arenaPlayer.PlayerInfo))
        {
            LocalPlayer = arenaPlayer;
            foreach (var callback in localPlayerAddedClbks.ToArray())
                callback(arenaPlayer);
        }
        arenaPlayers.Add(arenaPlayer);
        TessixArenaDMList?.AddPlayer(arenaPlayer);
        TessixArenaTDMList?.AddPlayer(arenaPlayer);
    }

    public void RemovePlayer(TessixArenaPlayer arenaPlayer)
    {
        TessixArenaDMList?.RemovePlayer(arenaPlayer);
        TessixArenaTDMList?.RemovePlayer(arenaPlayer);
        arenaPlayers.Remove(arenaPlayer);
    }

    /// <summary>Registers for the local arena player; called at once when it is already known.</summary>
    public void AddLocalPlayerAddedClbk(Action<TessixArenaPlayer> callback)
    {
        localPlayerAddedClbks.Add(callback);
        if (LocalPlayer is not null)
            callback(LocalPlayer);
    }

    public void RemoveLocalPlayerAddedClbk(Action<TessixArenaPlayer> callback) => localPlayerAddedClbks.Remove(callback);

    public void StartCountdown(float countdown)
    {
        Countdown?.SceneObject.SetActive(true);
        countdownValue = countdown;
    }

    /// <summary>The scoreboard of the match's mode is the one shown; an unknown mode leaves both as they are.</summary>
    public void UpdateMatchSettings()
    {
        switch (TessixGameModel.Instance?.MatchSettings.GameMode)
        {
            case "TDM":
                TessixArenaTDMList?.SceneObject.SetActive(true);
                TessixArenaDMList?.SceneObject.SetActive(false);
                break;
            case "DM":
                TessixArenaDMList?.SceneObject.SetActive(true);
                TessixArenaTDMList?.SceneObject.SetActive(false);
                break;
        }
    }

    protected override void Awake()
    {
        // Set when the window is built: the local player's arena menu may be reached while the window is hidden,
        // before the panel ever ran its start step.
        panel = GetComponent<TessixPanel>();
        if (panel is not null)
            panel.BackButtonClickedClbk = static () => TessixGameModel.Instance?.StopGame();
    }

    protected override void Start() => Log.Info("ArenaMenu started");

    protected override void OnEnable()
    {
        Log.Info(ShownLog);
        subscribedModel = TessixGameModel.Instance;
        if (subscribedModel is not null)
            subscribedModel.OnUpdateMatchSettings += UpdateMatchSettings;
        TessixLobbyManager.Instance?.SetBackButtonText("Exit");
        UpdateMatchSettings();
    }

    protected override void OnDisable()
    {
        if (subscribedModel is not null)
            subscribedModel.OnUpdateMatchSettings -= UpdateMatchSettings;
        subscribedModel = null;
    }

    protected override void Update()
    {
        countdownValue -= Host.Time.DeltaTime;
        if (Countdown is null || !Countdown.SceneObject.ActiveSelf)
            return;
        if (countdownValue <= 0f)
            Countdown.SceneObject.SetActive(false);
        else
            Countdown.Value = ((int)countdownValue).ToString(CultureInfo.InvariantCulture);
    }
}
