using Tessix.Engine;
using Tessix.Netcode;
using Tessix.Rooms.Protocol;
using TessixLobby.Core;
using TessixLobby.Menus;
using TessixLobby.Player;

namespace TessixLobby;

/// <summary>
/// The networked arena player: the replicated record with the change operations the player's components use
/// during a match, and the event that tells those components about every record change.
/// </summary>
public sealed class TessixArenaPlayer : TessixNetworkPlayer
{
    /// <summary>Raised after every record change of this object.</summary>
    public event Action<TessixPlayerInfo>? PlayerInfoChanged;

    /// <summary>Raised when the in-arena menu's close button is pressed while this is the local player.</summary>
    public event Action? CloseMenuBtnClickedClbk;

    public override void OnNetworkInstantiate(NetworkMessageInfo info)
    {
        if (NetworkView is null)
            NetworkView = GetComponent<NetworkView>();
        var data = NetworkView?.InstantiationData;
        if (data is null)
            return;
        try
        {
            OnPlayerInfoChanged(new TessixPlayerInfo(data));
        }
        catch (ArgumentException error)
        {
            Log.Warning("Arena player record dropped: " + error.Message);
            return;
        }
        if (!PlayerInfo.IsBot)
            TessixGameModel.Instance?.AddOrReplaceNetworkPlayer(this, info.Sender);
    }

    public override void OnPlayerInfoChanged(TessixPlayerInfo playerInfo)
    {
        base.OnPlayerInfoChanged(playerInfo);
        PlayerInfoChanged?.Invoke(playerInfo);
    }

    public void ChangeModelYaw(float modelYaw) => ChangePlayerInfo(PlayerInfo with { ModelYaw = modelYaw });

    public void ChangeWeaponPitch(float weaponPitch) => ChangePlayerInfo(PlayerInfo with { WeaponPitch = weaponPitch });

    public void ChangeActiveWeapon(string? activeWeapon) => ChangePlayerInfo(PlayerInfo with { ActiveWeaponName = activeWeapon });

    public void ChangeKills(int kills) => ChangePlayerInfo(PlayerInfo with { Kills = kills });

    public void ChangeDeaths(int deaths) => ChangePlayerInfo(PlayerInfo with { Deaths = deaths });

    public void ChangeHealth(int health) => NetworkView?.RPC("RpcChangeHealth", RpcTarget.All, health);

    public TessixPlayerInfo CreateHealthChanged(int health) => PlayerInfo with { Health = health };

    public void RpcChangeHealth(int health) => OnPlayerInfoChanged(CreateHealthChanged(health));

    public void TargetSpawnYourLobbyPlayer() => TessixGameModel.Instance?.CreateLobbyPlayer(PlayerInfo);

    public void EnableLocalPlayer()
    {
        Spectator.Instance?.SetActive(false);
        if (TessixLobbyManager.Instance is { } window)
        {
            window.ToggleVisibility(false);
            window.ToggleBgMusic(false);
        }
    }

    public void CloseMenuBtnClicked() => CloseMenuBtnClickedClbk?.Invoke();

    protected override void Start()
    {
        NetworkView = GetComponent<NetworkView>();
        if (TessixGameModel.IsLocalPlayer(NetworkView, PlayerInfo))
            EnableLocalPlayer();
        NetworkView?.RPC("CmdGetPlayerInfo", RpcTarget.MasterClient);
    }
}
