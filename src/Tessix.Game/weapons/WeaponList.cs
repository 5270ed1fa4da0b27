using System.Numerics;
using Tessix.Engine;
using Tessix.Netcode;
using Tessix.Rooms.Protocol;
using TessixLobby.Bots;
using TessixLobby.Core;

namespace TessixLobby.Weapons;

using Player = TessixLobby.Player.Player;
using AnimatorIK = TessixLobby.Player.AnimatorIK;
using PlayerRoles = TessixLobby.Player.PlayerRoles;

/// <summary>
/// A player's weapon inventory: one weapon per configured type, exactly one of them active. The active weapon
/// is never changed here directly: whoever has authority (the master client for collecting, switching, defaults
/// and resets) writes its name into the record, and every participant applies it when the record arrives. For
/// the local person it also opens and closes the player menu in front of the head.
/// </summary>
public sealed partial class WeaponList : Behaviour
{
    private readonly SortedList<string, Weapon> weapons = new(StringComparer.Ordinal);
    private NetworkView? networkView;
    private Player? player;
    private TessixArenaPlayer? arenaPlayer;
    private Weapon? activeWeapon;
    private bool controllerActive;
    private float appButtonElapsedTime;
    private Vector3 lastTransformPosition;
    private Transform? localWeaponParent;
    private SceneObject? controllerObj;

    /// <summary>One definition template (carrying <see cref="Weapon"/>) per weapon type.</summary>
    public ObjectTemplate?[] WeaponTemplates { get; set; } = [];

    /// <summary>Where the third-person models hang: the body's weapon hand.</summary>
    public Transform? RemoteWeaponParent { get; set; }

    public AnimatorIK? AnimatorIK { get; set; }

    /// <summary>Receives the active weapon's shot effects.</summary>
    public TessixLobby.Player.PlayerShooting? PlayerShooting { get; set; }

    /// <summary>Distance of the player menu in front of the head, in metres.</summary>
    public float MenuDistance { get; set; } = 1.1f;

    /// <summary>The weapon given at spawn and after a reset.</summary>
    public string DefaultWeapon { get; set; } = "Pistol";

    public float AppButtonLongPressedTime { get; set; } = 2f;

    /// <summary>A newly collected, more preferred weapon becomes active.</summary>
    public bool AutoSwitchWeapon { get; set; } = true;

    /// <summary>The inventory in switching order: by name, ordinal.</summary>
    public IReadOnlyDictionary<string, Weapon> Weapons => weapons;

    public Weapon? ActiveWeapon => activeWeapon;

    /// <summary>The active weapon's name as the record holds it (which may be ahead of <see cref="ActiveWeapon"/>).</summary>
    public string? ActiveWeaponName => arenaPlayer?.PlayerInfo.ActiveWeaponName;

    /// <summary>The rig's weapon hand for first-person models.</summary>
    public Transform? LocalWeaponParent
    {
        get => localWeaponParent;
        set => localWeaponParent = value;
    }

    /// <summary>The visible controller model used as the menu pointer.</summary>
    public SceneObject? ControllerObj
    {
        get => controllerObj;
        set => controllerObj = value;
    }

    public SceneObject? CameraObj { get; set; }

    public NetworkView? NetworkView => networkView;

    /// <summary>The player menu is open (the controller is a pointer).</summary>
    public bool ControllerActive => controllerActive;

    private bool IsLocalPerson => arenaPlayer is not null && TessixGameModel.IsLocalPlayer(networkView, arenaPlayer.PlayerInfo);

    private bool IsBot => arenaPlayer is { PlayerInfo.IsBot: true };

    /// <summary>Called at start and at every respawn: closes the player menu for the local person.</summary>
    public void EnableWeaponList()
    {
        if (IsLocalPerson)
            DeactivateController();
    }

    /// <summary>The record's weapon name changed: show that weapon, unless the player is dead.</summary>
    public void OnWeaponChanged(string? activeWeaponName)
    {
        if (player is { IsDead: true } || activeWeaponName is null)
            return;
        if (!weapons.TryGetValue(activeWeaponName, out var weapon))
            return;
        // The weapon named in hand is collected, also when it already was in hand: a reset at death uncollects the
        // default weapon, and the respawn names it again without a change.
        weapon.Collect();
        if (weapon != activeWeapon)
            ActivateWeapon(weapon, true);
    }

    /// <summary>The weapon every life starts with: a bot's own default when it has one.</summary>
    public string GetDefaultWeaponName() => GetBot() is { DefaultWeaponName: { Length: > 0 } botDefault } ? botDefault : DefaultWeapon;

    /// <summary>The bot controller of this player, present only on the master client for a bot.</summary>
    public Bot? GetBot() => GetComponent<Bot>();

    /// <summary>Writes <paramref name="weaponName"/> into the record when the inventory has it.</summary>
    public void ClientActivateWeapon(string weaponName)
    {
        if (weapons.ContainsKey(weaponName))
            arenaPlayer?.ChangeActiveWeapon(weaponName);
    }

    public void ClientActivateDefaultWeapon() => ClientActivateWeapon(GetDefaultWeaponName());

    /// <summary>
    /// The next collected weapon after the active one in name order, wrapping; the active weapon itself when it is
    /// the only one collected; none when nothing is collected.
    /// </summary>
    public Weapon? GetNextCollected()
    {
        var count = weapons.Count;
        if (count == 0)
            return null;
        var start = activeWeapon is null ? 0 : weapons.IndexOfKey(activeWeapon.WeaponName) + 1;
        for (var i = 0; i < count; i++)
        {
            var candidate = weapons.Values[(start + i) % count];
            if (candidate.IsCollected)
                return candidate;
        }
        return null;
    }

    /// <summary>The local person asks the master for the next collected weapon; with the menu open the press only closes it.</summary>
    public void SwitchWeapon()
    {
        if (GetNextCollected() is null)
            return;
        if (controllerActive)
        {
            DeactivateController();
            return;
        }
        DeactivateController();
        networkView?.RPC("CmdSwitchWeapon", RpcTarget.MasterClient);
    }

    /// <summary>Remote, to the master client: the owner asks for its next collected weapon.</summary>
    public void CmdSwitchWeapon(NetworkMessageInfo? info = null)
    {
        if (!PlayerRoles.IsMasterClient(Host) || !PlayerRoles.IsFromOwner(networkView, info, "CmdSwitchWeapon"))
            return;
        if (GetNextCollected() is { } next)
            arenaPlayer?.ChangeActiveWeapon(next.WeaponName);
    }

    /// <summary>Remote, to the master client: every life starts with the default weapon.</summary>
    public void CmdActivateDefaultWeapon(NetworkMessageInfo? info = null)
    {
        // The owner's request can arrive with the object itself, before this component's start step has run.
        if (!PlayerRoles.IsMasterClient(Host) || !PlayerRoles.IsFromOwner(networkView ?? GetComponent<NetworkView>(), info, "CmdActivateDefaultWeapon"))
            return;
        (arenaPlayer ?? GetComponent<TessixArenaPlayer>())?.ChangeActiveWeapon(GetDefaultWeaponName());
    }

    /// <summary>Remote, to the master client, at the owner's death: the default weapon, then everyone forgets what was collected.</summary>
    public void CmdResetWeapons(NetworkMessageInfo? info = null)
    {
        if (!PlayerRoles.IsMasterClient(Host) || !PlayerRoles.IsFromOwner(networkView, info, "CmdResetWeapons"))
            return;
        arenaPlayer?.ChangeActiveWeapon(GetDefaultWeaponName());
        networkView?.RPC("RpcResetWeapons", RpcTarget.All);
    }

    /// <summary>Remote, from the master client to all: every weapon cooled down and uncollected.</summary>
    public void RpcResetWeapons(NetworkMessageInfo? info = null)
    {
        if (!PlayerRoles.IsFromMaster(Host, info, "RpcResetWeapons"))
            return;
        foreach (var weapon in weapons.Values)
        {
            weapon.FRoundsFired = 0f;
            UncollectWeapon(weapon);
        }
    }

    /// <summary>Remote, from the master client to all, on a pickup: the weapon is collected and, when preferred, made active.</summary>
    public void RpcCollectWeapon(string? weaponName, NetworkMessageInfo? info = null)
    {
        if (!PlayerRoles.IsFromMaster(Host, info, "RpcCollectWeapon"))
            return;
        if (weaponName is null || !weapons.TryGetValue(weaponName, out var weapon))
        {
            Log.Info("Unable to find weapon! " + weaponName);
            return;
        }
        weapon.PlayCollectedAudio();
        if (weapon.IsCollected)
            return;
        weapon.Collect();
        // The master writes the switch for everyone; a write from any other participant would be refused as not its own.
        if (AutoSwitchWeapon && (activeWeapon is null || weapon.OrderPosition < activeWeapon.OrderPosition) && PlayerRoles.IsMasterClient(Host))
            arenaPlayer?.ChangeActiveWeapon(weaponName);
    }

    public void UncollectWeapon(Weapon? weapon)
    {
        if (weapon is null)
        {
            Log.Error("Weapon is empty");
            return;
        }
        weapon.Uncollect();
    }

    /// <summary>
    /// The rig's weapon hand changed (or the rig was installed): every first-person model moves under the new hand,
    /// keeping its pose in the hand, and the controller model shows exactly while the menu is open.
    /// </summary>
    public void SwitchOculusHand(Transform? localWeaponParent, SceneObject? controllerObj)
    {
        this.localWeaponParent = localWeaponParent;
        this.controllerObj = controllerObj;
        controllerObj?.SetActive(controllerActive);
        if (localWeaponParent is null)
            return;
        foreach (var weapon in weapons.Values)
        {
            if (weapon.LocalWeapon is { } model)
                model.Transform.SetParent(localWeaponParent, worldPositionStays: false);
        }
    }

    // The siblings are taken at creation: a request from the owner can arrive before this copy's start step.
    protected override void Awake()
    {
        networkView = GetComponent<NetworkView>();
        player = GetComponent<Player>();
        arenaPlayer = GetComponent<TessixArenaPlayer>();
    }

    protected override void Start()
    {
        if (arenaPlayer is not null)
            arenaPlayer.PlayerInfoChanged += OnPlayerInfoChanged;
        var isLocal = IsLocalPerson;
        foreach (var template in WeaponTemplates)
        {
            Weapon? weapon;
            try
            {
                weapon = WeaponFactory.CreateWeapon(template, Transform, localWeaponParent, RemoteWeaponParent);
            }
            catch (ArgumentException error)
            {
                Log.Error("Error creating Weapon: " + error.Message);
                return;
            }
            if (weapon is null)
            {
                Log.Error("Error creating Weapon");
                return;
            }
            weapon.IsLocalWeapon = isLocal;
            weapons[weapon.WeaponName] = weapon;
        }
        if (isLocal || (IsBot && PlayerRoles.IsMasterClient(Host)))
            ClientActivateWeapon(GetDefaultWeaponName());
        // The record may already name a weapon (a late start, or a copy that joined mid-match).
        OnWeaponChanged(arenaPlayer?.PlayerInfo.ActiveWeaponName);
        EnableWeaponList();
        lastTransformPosition = Transform.Position;
    }

    protected override void OnDestroy()
    {
        if (arenaPlayer is not null)
            arenaPlayer.PlayerInfoChanged -= OnPlayerInfoChanged;
    }

    private void OnPlayerInfoChanged(TessixPlayerInfo playerInfo) => OnWeaponChanged(playerInfo.ActiveWeaponName);

    private void ActivateWeapon(Weapon? weapon, bool deactivateController = true)
    {
        if (weapon is null)
        {
            Log.Info("Weapon is empty");
            return;
        }
        if (deactivateController)
            DeactivateController();
        weapon.SetWeaponActive(true);
        ActivateWeaponBackground(weapon);
    }

    private void ActivateWeaponBackground(Weapon weapon)
    {
        if (activeWeapon is not null && activeWeapon != weapon)
            activeWeapon.SetWeaponActive(false);
        if (AnimatorIK is not null)
        {
            AnimatorIK.LeftHandHold = weapon.RemoteWeapon?.LeftHandHold;
            AnimatorIK.RightHandHold = weapon.RemoteWeapon?.RightHandHold;
        }
        if (PlayerShooting is not null)
        {
            if (weapon.LocalWeapon is not null)
                PlayerShooting.ShotEffectsLocal = weapon.LocalWeapon.ShotEffectsManager;
            PlayerShooting.ShotEffectsRemote = weapon.RemoteWeapon?.ShotEffectsManager;
        }
        activeWeapon = weapon;
    }
}
