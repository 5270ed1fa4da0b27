using System.Numerics;
using Tessix.Engine;
using Tessix.Engine.Animation;
using Tessix.Engine.Physics;
using Tessix.Netcode;
using Tessix.Rooms.Protocol;
using TessixLobby.Bots;
using TessixLobby.Core;
using TessixLobby.Input;
using TessixLobby.Menus;
using TessixLobby.Weapons;

namespace TessixLobby.Player;

/// <summary>
/// The centre of a player object in the arena, person or bot, on every machine. It decides the role the object
/// plays here (the local person; a bot on the master client; a remote body), switches the role's components
/// through the template's toggles, and takes the player through alive, dead and game over. The master client
/// decides respawns and the end of the match; the owner asks for the respawn and moves the body there.
/// </summary>
public sealed partial class Player : Behaviour, IAnimationManager
{
    private const float BackToLobbyDelay = 10f;

    private static readonly HostLocal<List<Player>> players = new(() => new List<Player>());

    private bool isOculusRift;
    private Animator? animator;
    private NetworkView? networkView;
    private bool isDead;
    private bool isGameOver;
    private float aliveSince;
    private SceneObject? vrPlatform;
    private OVRPlayerRoot? ovrPlayerRoot;
    private WeaponList? weaponList;
    private FPSDaydreamCharacterController? vrCharacterController;
    private TessixArenaPlayer? arenaPlayer;
    private bool listed;
    private TessixArenaMenu? arenaMenu;

    /// <summary>Headset rig for the Oculus platforms.</summary>
    public ObjectTemplate? OvrRootTemplate { get; set; }

    /// <summary>Headset rig for Daydream.</summary>
    public ObjectTemplate? GvrRootTemplate { get; set; }

    /// <summary>Child of the player object under which the rig is made; active while the local person plays.</summary>
    public SceneObject? VrParent { get; set; }

    /// <summary>Seconds between a death and the respawn; also how long a kill notice stays on a name tag.</summary>
    public float RespawnTime { get; set; } = 5f;

    public RendererToggler? RendererToggler { get; set; }

    public AnimatorIK? AnimatorIK { get; set; }

    public PlayerNameCanvas? PlayerNameCanvas { get; set; }

    /// <summary>Whether a local death asks the master to reset the inventory.</summary>
    public bool ResetWeaponsAfterDeath { get; set; } = true;

    /// <summary>On (true) when the player is enabled, off when disabled, on every machine.</summary>
    public ToggleEvent OnToggleShared { get; } = new();

    /// <summary>On and off on the machines where the object is not the local person.</summary>
    public ToggleEvent OnToggleRemote { get; } = new();

    /// <summary>On and off on the local person's machine.</summary>
    public ToggleEvent OnToggleLocal { get; } = new();

    public NetworkView? NetworkView => networkView;

    public bool IsDead => isDead;

    /// <summary>Seconds since the player last came (back) into play; zero while dead.</summary>
    public float SecondsAlive => isDead ? 0f : Time.TimeSinceStart - aliveSince;

    public bool IsGameOver => isGameOver;

    public TessixArenaPlayer? ArenaPlayer => arenaPlayer;

    public SceneObject? VrPlatform => vrPlatform;

    /// <summary>On the master client, the enabled players: the recipients of the game-over calls.</summary>
    public static IReadOnlyList<Player> Players => players.Value;

    /// <summary>The object is the human player who sits at this machine.</summary>
    public bool IsLocal => arenaPlayer is not null && TessixGameModel.IsLocalPlayer(networkView, arenaPlayer.PlayerInfo);

    /// <summary>The object is a bot and this machine is the master client, which simulates it.</summary>
    public bool IsBotOnMaster => arenaPlayer is { PlayerInfo.IsBot: true } && PlayerRoles.IsMasterClient(Host);

    public void SetAnimator(Animator animator) => this.animator = animator;

    /// <summary>Brings the player to the alive state for its role (at start and at every respawn).</summary>
    public void EnablePlayer()
    {
        if (isGameOver)
            return;
        isDead = false;
        aliveSince = Time.TimeSinceStart;
        OnToggleShared.Invoke(true);
        var local = IsLocal;
        if (local)
        {
            OnToggleLocal.Invoke(true);
            ActivateVRPlayer();
            if (AnimatorIK is not null)
                AnimatorIK.Enabled = false;
            PlayerCanvas.canvas?.Initialize();
            if (arenaPlayer is not null)
            {
                arenaPlayer.CloseMenuBtnClickedClbk -= CloseMenuBtnClicked;
                arenaPlayer.CloseMenuBtnClickedClbk += CloseMenuBtnClicked;
            }
        }
        else
        {
            RendererToggler?.ToggleRenderersDelayed(true);
            if (AnimatorIK is not null)
                AnimatorIK.Enabled = true;
            OnToggleRemote.Invoke(true);
        }
        if (local || IsBotOnMaster)
            networkView?.RPC("CmdActivateDefaultWeapon", RpcTarget.MasterClient);
        if (IsBotOnMaster)
            GetComponent<Bot>()?.EnableBot();
    }

    /// <summary>Takes the player out of play for its role.</summary>
    public void DisablePlayer()
    {
        OnToggleShared.Invoke(false);
        if (IsLocal)
        {
            OnToggleLocal.Invoke(false);
            return;
        }
        if (AnimatorIK is not null)
            AnimatorIK.Enabled = false;
        RendererToggler?.ToggleRenderersDelayed(false);
        OnToggleRemote.Invoke(false);
    }

    /// <summary>Puts the player straight into the dead state, body hidden at once, and asks for a respawn.</summary>
    public void DisableNewPlayer()
    {
        isDead = true;
        RendererToggler?.DisableRenderers();
        if (IsLocal)
            PlayerScreenCanvas.canvas?.FlashDeathFadeIn();
        DisablePlayer();
        RequestRespawnIfOwner();
    }

    /// <summary>Death, on every machine, when the master reports a lethal hit.</summary>
    public void die()
    {
        isDead = true;
        if (IsLocal)
        {
            Log.Info("Local player died");
            PlayerCanvas.canvas?.WriteGameStatusText("You Died!");
            PlayerScreenCanvas.canvas?.PlayDeathAudio();
            RendererToggler?.ToggleRenderersDelayed(true);
            PlayerScreenCanvas.canvas?.FlashDeathFadeIn();
            weaponList?.ActivateController();
            if (ResetWeaponsAfterDeath)
                weaponList?.NetworkView?.RPC("CmdResetWeapons", RpcTarget.MasterClient);
        }
        DisablePlayer();
        RequestRespawnIfOwner();
        animator?.SetTrigger("Died");
    }

    /// <summary>Remote, to the master client: the default weapon goes into the record.</summary>
    public void CmdActivateDefaultWeapon(NetworkMessageInfo? info = null)
    {
        // The owner's request can arrive with the object itself, before this component's start step has run.
        if (!PlayerRoles.IsMasterClient(Host) || !PlayerRoles.IsFromOwner(networkView ?? GetComponent<NetworkView>(), info, "CmdActivateDefaultWeapon"))
            return;
        (weaponList ?? GetComponent<WeaponList>())?.CmdActivateDefaultWeapon();
    }

    /// <summary>Remote, to the master client: respawn this player after <see cref="RespawnTime"/>.</summary>
    public void CmdRequestRespawn(NetworkMessageInfo? info = null)
    {
        if (!PlayerRoles.IsMasterClient(Host) || !PlayerRoles.IsFromOwner(networkView, info, "CmdRequestRespawn"))
            return;
        Invoke(nameof(ServerRequestRespawn), RespawnTime);
    }

    /// <summary>On the master client: the next start position, sent to everyone.</summary>
    public void ServerRequestRespawn()
    {
        if (!PlayerRoles.IsMasterClient(Host))
            return;
        if (TessixGameModel.Instance?.GetStartPosition() is not { } start)
        {
            Log.Error("No start position to respawn " + Name + " at");
            return;
        }
        networkView?.RPC("RpcRespawn", RpcTarget.All, start.Position, start.Rotation);
    }

    /// <summary>Remote, from the master client to all: alive again at the given pose.</summary>
    public void RpcRespawn(Vector3 position, Quaternion rotation, NetworkMessageInfo? info = null)
    {
        if (PlayerRoles.IsFromMaster(Host, info, "RpcRespawn"))
            Respawn(position, rotation);
    }

    public void Respawn(Vector3 position, Quaternion rotation)
    {
        var local = IsLocal;
        if (local || IsBotOnMaster)
            Teleport(position, rotation);
        if (local)
        {
            Log.Info("Local player respawned");
            PlayerScreenCanvas.canvas?.FlashDeathFadeOut();
            // The own body is not drawn in first person.
            RendererToggler?.DisableRenderers();
        }
        animator?.SetTrigger("Restart");
        EnablePlayer();
        weaponList?.EnableWeaponList();
    }

    /// <summary>The in-arena menu's close button: back to the weapon, unless dead (the dead stay in the menu).</summary>
    public void CloseMenuBtnClicked()
    {
        if (!isDead)
            weaponList?.DeactivateController();
    }

    /// <summary>Enables or disables every collider on the player object itself, not its children.</summary>
    public void TogglePlayerCollision(bool collide)
    {
        foreach (var collider in GetComponents<Collider>())
            collider.Enabled = collide;
    }

    /// <summary>Renames the player's object, so the winner's object name is its player name.</summary>
    public void OnNameChanged(string? name) => SceneObject.Name = name ?? "";

    public void OnColorChanged(PlayerTheme theme) => GetComponentInChildren<RendererToggler>(includeInactive: true)?.ChangeTheme(theme);

    /// <summary>In "TDM" the team's colour wins over the chosen one.</summary>
    public void OnTeamChanged(string? team)
    {
        if (TessixGameModel.Instance?.MatchSettings.GameMode != "TDM")
            return;
        if (team == "RED")
            OnColorChanged(PlayerTheme.RED);
        else if (team == "BLUE")
            OnColorChanged(PlayerTheme.BLUE);
    }

    /// <summary>The name tag set up relative to the local person: its name, and "Teammate" for the same team in "TDM".</summary>
    public void ReconfigureCanvas(TessixArenaPlayer? localPlayer)
    {
        if (IsLocal || localPlayer is null || arenaPlayer is null)
            return;
        var info = arenaPlayer.PlayerInfo;
        var mode = TessixGameModel.Instance?.MatchSettings.GameMode;
        PlayerNameCanvas?.Reconfigure(info.Name, mode, info.Team, localPlayer.PlayerInfo.Team == info.Team, isLocalPlayer: false);
    }

    protected override void OnEnable()
    {
        if (PlayerRoles.IsMasterClient(Host) && !players.Value.Contains(this))
        {
            players.Value.Add(this);
            listed = true;
        }
    }

    protected override void OnDisable()
    {
        if (listed && PlayerRoles.IsMasterClient(Host))
        {
            players.Value.Remove(this);
            listed = false;
        }
    }

    // The siblings are taken at creation: a request from the owner can arrive before this copy's start step.
    protected override void Awake()
    {
        networkView = GetComponent<NetworkView>();
        weaponList = GetComponent<WeaponList>();
        vrCharacterController = GetComponent<FPSDaydreamCharacterController>();
        arenaPlayer = GetComponent<TessixArenaPlayer>();
    }

    protected override void Start()
    {
        isOculusRift = VRMain.IsOculusRift();
        if (arenaPlayer is not null)
        {
            arenaPlayer.PlayerInfoChanged += OnPlayerInfoChanged;
            ApplyRecord(arenaPlayer.PlayerInfo);
        }
        arenaMenu = TessixLobbyManager.Instance?.ArenaMenu;
        arenaMenu?.AddLocalPlayerAddedClbk(ReconfigureCanvas);
        EnablePlayer();
    }

    protected override void OnDestroy()
    {
        players.Value.Remove(this);
        arenaMenu?.RemoveLocalPlayerAddedClbk(ReconfigureCanvas);
        if (arenaPlayer is { IsDestroyed: false })
        {
            arenaPlayer.CloseMenuBtnClickedClbk -= CloseMenuBtnClicked;
            arenaPlayer.PlayerInfoChanged -= OnPlayerInfoChanged;
        }
    }

    protected override void Update()
    {
        // The user may move the controller to the other hand: the weapons follow it (the Rift holds both).
        if (ovrPlayerRoot is null || isOculusRift || weaponList is null || VRMain.Instance?.VRPlatform != VRPlatform.Oculus || !IsLocal)
            return;
        var hand = ovrPlayerRoot.LocalWeaponParent;
        if (weaponList.LocalWeaponParent is null || weaponList.LocalWeaponParent != hand)
            weaponList.SwitchOculusHand(hand, ovrPlayerRoot.ControllerObj);
    }

    private void OnPlayerInfoChanged(TessixPlayerInfo playerInfo) => ApplyRecord(playerInfo);

    private void ApplyRecord(TessixPlayerInfo playerInfo)
    {
        OnNameChanged(playerInfo.Name);
        OnColorChanged(playerInfo.Color);
        OnTeamChanged(playerInfo.Team);
    }

    private void RequestRespawnIfOwner()
    {
        if (IsLocal || IsBotOnMaster)
            networkView?.RPC("CmdRequestRespawn", RpcTarget.MasterClient);
    }

    private void Teleport(Vector3 position, Quaternion rotation)
    {
        Transform.SetPositionAndRotation(position, rotation);
        // The physics world learns of the jump now, not at the next step, so the mover starts from the new place.
        Physics.SyncTransforms();
    }

    private void ActivateVRPlayer()
    {
        if (vrPlatform is null && VrParent is not null)
        {
            if (VRMain.Instance?.VRPlatform == VRPlatform.GoogleVR)
            {
                if (GvrRootTemplate is not null)
                {
                    vrPlatform = Host.Objects.Instantiate(GvrRootTemplate, VrParent.Transform);
                    if (vrPlatform.GetComponent<GvrRoot>() is { } gvrRoot && weaponList is not null)
                    {
                        weaponList.CameraObj = gvrRoot.CameraObj;
                        weaponList.LocalWeaponParent = gvrRoot.LocalWeaponParent;
                        weaponList.ControllerObj = gvrRoot.ControllerObj;
                    }
                }
            }
            else if (OvrRootTemplate is not null)
            {
                vrPlatform = Host.Objects.Instantiate(OvrRootTemplate, VrParent.Transform);
                ovrPlayerRoot = vrPlatform.GetComponent<OVRPlayerRoot>();
                if (ovrPlayerRoot is not null && weaponList is not null)
                {
                    weaponList.CameraObj = ovrPlayerRoot.MainCamera?.SceneObject;
                    weaponList.SwitchOculusHand(ovrPlayerRoot.LocalWeaponParent, isOculusRift ? ovrPlayerRoot.LocalAvatar : ovrPlayerRoot.ControllerObj);
                }
            }
            if (vrCharacterController is not null && weaponList is not null)
                vrCharacterController.RoomScalePosition = weaponList.CameraObj;
            if (vrPlatform is not null)
                Log.Info("Local player's headset rig created");
        }
        VrParent?.SetActive(true);
    }
}
