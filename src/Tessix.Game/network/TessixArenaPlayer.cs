using Tessix.Engine;
using Tessix.Netcode;
using Tessix.Rooms.Protocol;
using TessixLobby.Core;
using TessixLobby.Menus;
using TessixLobby.Player;

namespace TessixLobby;

/// <summary>
/// A participant's or bot's networked player object in the arena: the replicated record with the changes the
/// player's components make during a match, an event that tells those components about every record, and the
/// link to the in-arena menu. The owner moves and streams the object; the master decides what the record says.
/// </summary>
public sealed class TessixArenaPlayer : TessixNetworkPlayer
{
    private TessixPanel? closeMenuPanel;

    // The owner's own pose updates reached this participant: from then on they, not the master's copy, say where it looks.
    private bool heardOwnersPose;

    /// <summary>Raised after every record change of this object; the player's sibling components listen.</summary>
    public event Action<TessixPlayerInfo>? PlayerInfoChanged;

    /// <summary>Raised when the in-arena menu's close button is pressed while this is the local player.</summary>
    public event Action? CloseMenuBtnClickedClbk;

    private static TessixArenaMenu? ArenaMenu => TessixLobbyManager.Instance?.ArenaMenu;

    public override void OnNetworkInstantiate(NetworkMessageInfo info)
    {
        if (info.View?.InstantiationData is { } data)
        {
            try
            {
                OnPlayerInfoChanged(new TessixPlayerInfo(data));
            }
            catch (ArgumentException error)
            {
                Log.Warning("Arena player record dropped: " + error.Message);
            }
        }
        NetworkView ??= info.View;
        if (!PlayerInfo.IsBot)
            TessixGameModel.Instance?.AddOrReplaceNetworkPlayer(this, info.Sender);
    }

    public override void OnPlayerInfoChanged(TessixPlayerInfo playerInfo)
    {
        base.OnPlayerInfoChanged(playerInfo);
        PlayerInfoChanged?.Invoke(playerInfo);
    }

    public void ChangeModelYaw(float modelYaw) => ChangePose(PlayerInfo.WeaponPitch, modelYaw);

    public void ChangeWeaponPitch(float weaponPitch) => ChangePose(weaponPitch, PlayerInfo.ModelYaw);

    /// <summary>
    /// The owner's pose angles, sent on their own to everyone (and applied here at once): a body turns many times a
    /// second, and the whole record each time was most of what a match sent. Carrying nothing else, a pose update
    /// can never overwrite a score or health the master wrote meanwhile.
    /// </summary>
    public void ChangePose(float weaponPitch, float modelYaw)
    {
        if (NetworkView is { IsDestroyed: false, ViewId: not 0 } view && Network.For(Host)?.Find(view.ViewId) == view)
            view.RPC("RpcChangePose", RpcTarget.All, weaponPitch, modelYaw);
        else
            OnPlayerInfoChanged(PlayerInfo with { WeaponPitch = weaponPitch, ModelYaw = modelYaw });
    }

    /// <summary>Remote, from the owner (the master for a bot): the weapon pitch and body yaw; nothing else in the record changes.</summary>
    public void RpcChangePose(float weaponPitch, float modelYaw, NetworkMessageInfo? info = null)
    {
        if (!IsFromMasterOrOwner(info, "RpcChangePose"))
            return;
        if (info is not null && info.SenderActor == NetworkView?.OwnerActor)
            heardOwnersPose = true;
        OnPlayerInfoChanged(PlayerInfo with { WeaponPitch = weaponPitch, ModelYaw = modelYaw });
    }

    /// <summary>The weapon inventory's choice, written into the record for everyone.</summary>
    public void ChangeActiveWeapon(string? activeWeapon) => ChangePlayerInfo(PlayerInfo with { ActiveWeaponName = activeWeapon });

    public void ChangeKills(int kills) => ChangePlayerInfo(PlayerInfo with { Kills = kills });

    public void ChangeDeaths(int deaths) => ChangePlayerInfo(PlayerInfo with { Deaths = deaths });

    /// <summary>Sends the new health on its own to everyone; nothing else in the record changes.</summary>
    public void ChangeHealth(int health) => NetworkView?.RPC("RpcChangeHealth", RpcTarget.All, health);

    public TessixPlayerInfo CreateHealthChanged(int health) => PlayerInfo with { Health = health };

    /// <summary>Remote, from the master client: this player's health.</summary>
    public void RpcChangeHealth(int health, NetworkMessageInfo? info = null)
    {
        if (IsFromMasterClient(info, "RpcChangeHealth"))
            OnPlayerInfoChanged(CreateHealthChanged(health));
    }

    /// <summary>Remote, from the master client to the owner: the match is over, back to a lobby player.</summary>
    public void TargetSpawnYourLobbyPlayer(NetworkMessageInfo? info = null)
    {
        if (!IsFromMasterClient(info, "TargetSpawnYourLobbyPlayer") || !TessixGameModel.IsLocalPlayer(NetworkView, PlayerInfo))
            return;
        // The match's score stays with the match: the lobby and the next match start from nothing.
        TessixGameModel.Instance?.CreateLobbyPlayer(PlayerInfo with { Kills = 0, Deaths = 0, Health = 100 });
    }

    /// <summary>The local player takes over the view: the spectator and the menu window go, the in-arena menu is the panel behind.</summary>
    public void EnableLocalPlayer()
    {
        Spectator.Instance?.SetActive(false);
        if (TessixLobbyManager.Instance is { } window)
        {
            window.ToggleVisibility(false);
            window.ToggleBgMusic(false);
            window.NavigateToPanel("ArenaMenu");
        }
    }

    public void CloseMenuBtnClicked() => CloseMenuBtnClickedClbk?.Invoke();

    /// <summary>
    /// On the master, a whole record from the owner speaks only for the owner's pose: every other field keeps the
    /// master's value, and the master sends its record on. Otherwise a score or health the master wrote while the
    /// owner's pose update was on its way would be lost for good. The other way round, a record from the master
    /// carries the master's copy of a pose that the owner sends on its own: the owner, and whoever has heard the
    /// owner's pose, keep theirs, or a score the master wrote while the pose was on its way would turn the body back.
    /// </summary>
    protected override TessixPlayerInfo ReconcileIncoming(TessixPlayerInfo incoming, NetworkMessageInfo info)
    {
        var client = Network.For(Host)?.Client;
        if (client is not { InRoom: true } || NetworkView is not { } view || info.SenderActor == client.LocalParticipant.ActorNumber)
            return incoming;
        var master = client.CurrentRoom?.MasterClientId;
        if (info.SenderActor == master && view.OwnerActor != master && view.OwnerActor != 0
            && (view.OwnerActor == client.LocalParticipant.ActorNumber || heardOwnersPose))
            return incoming with { WeaponPitch = PlayerInfo.WeaponPitch, ModelYaw = PlayerInfo.ModelYaw };
        if (info.SenderActor != view.OwnerActor || info.SenderActor == master)
            return incoming;
        if (IsMasterClient())
            return PlayerInfo with { WeaponPitch = incoming.WeaponPitch, ModelYaw = incoming.ModelYaw };
        // Elsewhere the owner's record is taken for all but what the master decides: no participant raises its own
        // score or health, even for the moment until the master's record follows.
        return incoming with
        {
            Health = PlayerInfo.Health,
            Kills = PlayerInfo.Kills,
            Deaths = PlayerInfo.Deaths,
            ActiveWeaponName = PlayerInfo.ActiveWeaponName,
        };
    }

    protected override void Awake() => NetworkView ??= GetComponent<NetworkView>();

    protected override void Start()
    {
        NetworkView = GetComponent<NetworkView>() ?? NetworkView;
        if (TessixGameModel.IsLocalPlayer(NetworkView, PlayerInfo))
        {
            EnableLocalPlayer();
            closeMenuPanel = TessixLobbyManager.Instance?.ActivePanel;
            if (closeMenuPanel is not null)
                closeMenuPanel.CloseWindowBtnClickedClbk += CloseMenuBtnClicked;
        }
        ArenaMenu?.AddPlayer(this);
        NetworkView?.RPC("CmdGetPlayerInfo", RpcTarget.MasterClient);
    }

    protected override void OnDestroy()
    {
        if (PlayerInfo.IsBot)
            TessixGameModel.Instance?.ForgetBot(SceneObject);
        ArenaMenu?.RemovePlayer(this);
        if (closeMenuPanel is not null)
            closeMenuPanel.CloseWindowBtnClickedClbk -= CloseMenuBtnClicked;
        if (TessixLobbyManager.Instance is not null && IsMasterClient() && IsConnected())
            CmdRequestReady(false);
    }
}
