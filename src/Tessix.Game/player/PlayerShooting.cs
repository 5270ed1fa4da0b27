using System.Collections;
using System.Numerics;
using Tessix.Engine;
using Tessix.Engine.Physics;
using Tessix.Netcode;
using Tessix.Rooms.Protocol;
using TessixLobby.Core;
using TessixLobby.Weapons;

namespace TessixLobby.Player;

/// <summary>
/// Turns trigger presses (or a bot's decision) into shots. The shooter's owner reads the trigger and keeps the
/// cool-down, the auto-fire magazine and the barrel test, plays its own muzzle effects and sends the shot; the
/// master client casts the rays in its copy of the arena, checks who asks, applies the damage and scores the
/// kills (<c>PlayerShooting.Master.cs</c>, <c>PlayerShooting.Scoring.cs</c>); everyone else plays the effects of the
/// third-person weapon.
/// </summary>
public sealed partial class PlayerShooting : Behaviour
{
    // An auto-fire weapon's rounds start to come back this long after its last shot, once the trigger is let go.
    private const float MagazineRefillDelay = 0.5f;
    private const float BarrelLeadIn = 0.5f;

    private NetworkView? networkView;
    private WeaponList? weaponList;
    private PlayerHealth? playerHealth;
    private Player? player;
    private TessixArenaPlayer? arenaPlayer;
    private float ellapsedTime;
    private bool canShoot;
    private bool fireReleased = true;

    /// <summary>Pivot whose local rotation carries the recoil kick; the weapon copies its pitch.</summary>
    public Transform? RecoilMod { get; set; }

    /// <summary>Effects of the first-person model of the active weapon (set by the inventory).</summary>
    public ShotEffectsManager? ShotEffectsLocal { get; set; }

    /// <summary>Effects of the third-person model of the active weapon (set by the inventory).</summary>
    public ShotEffectsManager? ShotEffectsRemote { get; set; }

    public NetworkView? NetworkView => networkView;

    public PlayerHealth? PlayerHealth => playerHealth;

    public TessixArenaPlayer? ArenaPlayer => arenaPlayer;

    public Player? Player => player;

    public WeaponList? WeaponList => weaponList;

    /// <summary>This machine fires for the player: the local person, or a bot on the master client.</summary>
    public bool CanShoot => canShoot;

    public float EllapsedTime => ellapsedTime;

    public bool FireReleased => fireReleased;

    private bool IsLocal => arenaPlayer is not null && TessixGameModel.IsLocalPlayer(networkView, arenaPlayer.PlayerInfo);

    private bool IsBot => arenaPlayer is { PlayerInfo.IsBot: true };

    /// <summary>A bot's trigger: fires the active weapon when its cool-down allows.</summary>
    public void Fire() => Fire(weaponList?.ActiveWeapon);

    public void Fire(Weapon? activeWeapon)
    {
        if (activeWeapon is not null && canShoot)
            FireLocal(activeWeapon, bot: !IsLocal);
    }

    /// <summary>One frame of the trigger on the shooter's owner: magazine refill, then a shot when everything allows one.</summary>
    public void FireLocal(Weapon activeWeapon, bool bot)
    {
        var coolDown = bot ? activeWeapon.BotCoolDownTime : activeWeapon.CoolDownTime;
        if (!bot)
            UpdateWeaponBulletCanvas(activeWeapon, coolDown);
        if (fireReleased && ellapsedTime > MagazineRefillDelay && activeWeapon.AutoFire && activeWeapon.RoundsFired >= 1)
            activeWeapon.FRoundsFired -= activeWeapon.AutoFireReloadSpeed * Time.DeltaTime;
        // The dead and the players of a finished match do not shoot: the master would refuse it anyway.
        if (player is { IsDead: true } or { IsGameOver: true })
            return;
        if (!VRMain.ControllerIsConnected() || ellapsedTime <= coolDown || weaponCollidesRay(activeWeapon, bot))
            return;
        if (!bot && !VRMain.FireDown())
            return;
        if (activeWeapon.AutoFire ? activeWeapon.RoundsFired >= activeWeapon.AutoFireMaxRounds : !fireReleased)
            return;
        ellapsedTime = 0f;
        activeWeapon.FRoundsFired = activeWeapon.RoundsFired + 1;
        FireShot(activeWeapon, bot);
        if (!bot)
        {
            Log.Info("Shot fired: " + activeWeapon.WeaponName);
            LocalProcessShotEffects();
        }
        activeWeapon.AddRecoil();
    }

    /// <summary>Sends the shot: a projectile is launched here, a ray or a spread of pellets goes to the master client.</summary>
    public void FireShot(Weapon activeWeapon, bool remote)
    {
        if (Muzzle(activeWeapon, remote) is not { } muzzle)
            return;
        if (activeWeapon.WeaponAmmoTemplate is not null)
            CmdBulletShot(muzzle.Position, muzzle.Rotation);
        else if (activeWeapon.NumberOfBullets <= 1)
            networkView?.RPC("CmdRayShot", RpcTarget.MasterClient, muzzle.Position, muzzle.Forward);
        else
            networkView?.RPC("CmdSpreadShot", RpcTarget.MasterClient, muzzle.Position, muzzle.Forward, muzzle.LocalToWorldMatrix);
    }

    /// <summary>
    /// Whether something lies on the barrel line, from a little behind the muzzle to the weapon's length in front
    /// of it. A bot's own body does not block its gun.
    /// </summary>
    public bool weaponCollidesRay(Weapon activeWeapon, bool remote)
    {
        if (Muzzle(activeWeapon, remote) is not { } muzzle)
            return true;
        var forward = muzzle.Forward;
        if (forward.LengthSquared() < 1e-12f)
            return true;
        forward = Vector3.Normalize(forward);
        if (!Physics.Raycast(muzzle.Position - BarrelLeadIn * forward, forward, out var hit, activeWeapon.ColliderLength + BarrelLeadIn))
            return false;
        if (!remote)
            return true;
        return hit.Collider.GetComponent<ShootableBodyPart>() is not { } part || part.PlayerHealth != playerHealth;
    }

    /// <summary>On the shooter's owner: launches the active weapon's projectile, announces the shot, and ends its flight after its lifetime.</summary>
    public void CmdBulletShot(Vector3 origin, Quaternion rotation)
    {
        if (weaponList?.ActiveWeapon is not { WeaponAmmoTemplate: { } ammo } weapon || networkView is null)
            return;
        var network = Network.For(Host);
        var bullet = network?.Instantiate(ammo.Name, origin, rotation, 0, [weapon.WeaponName, networkView.ViewId]);
        networkView.RPC("RpcProcessShotEffects", RpcTarget.All);
        // The projectile keeps its own clock, so it still ends when this player's object is gone first.
        if (bullet?.GetComponent<WeaponBullet>() is { } flight)
            flight.StartDelayedDestruction(flight.SecondsAlive);
    }

    /// <summary>Each frame on the owner: the recoil kick toward <see cref="Weapon.MaxRecoil"/> while it lasts, then back.</summary>
    public void Recoil(Weapon activeWeapon, Transform? localWeaponTransform)
    {
        if (RecoilMod is null)
            return;
        var dt = Time.DeltaTime;
        if (activeWeapon.Recoil > 0f)
        {
            RecoilMod.LocalRotation = Rotation.Slerp(RecoilMod.LocalRotation, Rotation.Euler(-activeWeapon.MaxRecoil, 0f, 0f), dt * activeWeapon.RecoilSpeed);
            CopyPitch(localWeaponTransform);
            activeWeapon.Recoil -= dt;
        }
        else
        {
            activeWeapon.Recoil = 0f;
            RecoilMod.LocalRotation = Rotation.Slerp(RecoilMod.LocalRotation, Quaternion.Identity, dt * activeWeapon.RecoilSpeed * 0.5f);
            CopyPitch(localWeaponTransform);
        }
    }

    /// <summary>The shooter's own first-person muzzle flash and sound.</summary>
    public void LocalProcessShotEffects()
    {
        if (IsLocal)
            ShotEffectsLocal?.PlayShotEffects();
    }

    /// <summary>Remote, to all: a shot of this player was fired; everyone but its own person plays the third-person effects.</summary>
    public void RpcProcessShotEffects(NetworkMessageInfo? info = null)
    {
        if (!IsFromMasterOrOwner(info))
            return;
        if (!IsLocal)
            ShotEffectsRemote?.PlayShotEffects();
    }

    /// <summary>The rounds ready on the weapon display: the magazine left of an auto-fire weapon, else 1 when ready and 0 while it cools down.</summary>
    public void UpdateWeaponBulletCanvas(Weapon activeWeapon, float coolDownTime)
    {
        if (WeaponCanvas.canvas is not { } canvas)
            return;
        if (activeWeapon.AutoFire)
            canvas.SetKills(activeWeapon.AutoFireMaxRounds - activeWeapon.RoundsFired);
        else
            canvas.SetKills(ellapsedTime > coolDownTime ? 1 : 0);
    }

    protected override void Start()
    {
        networkView = GetComponent<NetworkView>();
        weaponList = GetComponent<WeaponList>();
        playerHealth = GetComponent<PlayerHealth>();
        player = GetComponent<Player>();
        arenaPlayer = GetComponent<TessixArenaPlayer>();
        canShoot = IsLocal || (IsBot && PlayerRoles.IsMasterClient(Host));
    }

    protected override void Update()
    {
        if (canShoot)
        {
            ellapsedTime += Time.DeltaTime;
            if (weaponList?.ActiveWeapon is { Active: true } activeWeapon)
            {
                if (IsLocal)
                {
                    Fire(activeWeapon);
                    Recoil(activeWeapon, weaponList.LocalWeaponParent);
                }
                else
                {
                    Recoil(activeWeapon, weaponList.RemoteWeaponParent);
                }
            }
        }
        if (!IsLocal)
            return;
        if (VRMain.FireDown())
            fireReleased = false;
        else if (!fireReleased && VRMain.Fire())
        {
            fireReleased = true;
            Log.Info("Trigger released");
        }
    }

    private static Transform? Muzzle(Weapon weapon, bool remote) =>
        remote ? weapon.RemoteWeapon?.FirePosition : weapon.LocalWeapon?.FirePosition;

    private void CopyPitch(Transform? weaponTransform)
    {
        if (weaponTransform is null || RecoilMod is null)
            return;
        var own = weaponTransform.LocalEulerAngles;
        weaponTransform.LocalRotation = Rotation.Euler(RecoilMod.LocalEulerAngles.X, own.Y, own.Z);
    }

    private bool IsFromMasterOrOwner(NetworkMessageInfo? info)
    {
        if (info is null || networkView is null)
            return true;
        var client = Network.For(Host)?.Client;
        if (client is not { InRoom: true } || info.SenderActor == client.CurrentRoom?.MasterClientId || info.SenderActor == networkView.OwnerActor)
            return true;
        Log.Warning($"RpcProcessShotEffects from actor {info.SenderActor} refused: only the master client or the shooter's owner announces its shots");
        return false;
    }
}
