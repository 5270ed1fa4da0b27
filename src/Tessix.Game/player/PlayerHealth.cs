using Tessix.Engine;
using Tessix.Engine.Audio;
using Tessix.Netcode;
using Tessix.Rooms.Protocol;
using TessixLobby.Core;
using TessixLobby.Weapons;

namespace TessixLobby.Player;

/// <summary>
/// A player's health. The master client alone computes damage and regeneration and writes the new value into the
/// record; every machine takes its value from the record. A lethal hit is announced to all by "RpcTakeDamage",
/// on which every machine runs the player's death. It also carries the two kill notices shown on name tags.
/// </summary>
public sealed class PlayerHealth : Behaviour
{
    private int health;
    private TessixArenaPlayer? arenaPlayer;
    private TessixPlayerInfo playerInfo;
    private Player? player;
    private NetworkView? networkView;
    private float timeSinceLastShot;
    private float timeSinceLastRegenPoint;

    /// <summary>Full health, and the cap of regeneration.</summary>
    public int MaxHealth { get; set; } = 100;

    /// <summary>The name tag above this body, where kill notices show.</summary>
    public PlayerNameCanvas? PlayerNameCanvas { get; set; }

    /// <summary>Seconds after the last hit before regeneration begins.</summary>
    public float TimeToStartRegeneration { get; set; } = 5f;

    /// <summary>Regeneration steps (of <see cref="RegenerationPoints"/>) per second.</summary>
    public float RegenerationSpeed { get; set; } = 2f;

    public int RegenerationPoints { get; set; } = 5;

    /// <summary>Played at the body on the other machines when this player dies.</summary>
    public AudioSource? DeathAudio { get; set; }

    /// <summary>Health as last received from the record.</summary>
    public int Health => health;

    public NetworkView? NetworkView => networkView;

    public TessixPlayerInfo PlayerInfo => playerInfo;

    public float TimeSinceLastShot => timeSinceLastShot;

    private bool IsMaster => PlayerRoles.IsMasterClient(Host);

    private bool IsLocal => arenaPlayer is not null && TessixGameModel.IsLocalPlayer(networkView, arenaPlayer.PlayerInfo);

    /// <summary>Master client: a body hit of <paramref name="weapon"/>, <paramref name="numberOfHits"/> times. True when it killed.</summary>
    public bool TakeRayDamage(Weapon weapon, int numberOfHits) => ApplyDamage(numberOfHits * weapon.MaxHealthDamage);

    /// <summary>Master client: a head hit, <paramref name="numberOfHits"/> times. True when it killed.</summary>
    public bool TakeHeadRayDamage(Weapon weapon, int numberOfHits) => ApplyDamage(numberOfHits * weapon.MaxHeadHealthDamage);

    /// <summary>
    /// Master client: an explosion whose centre lies <paramref name="enemyBulletVector"/> away (zero for a direct hit).
    /// The damage falls off linearly to nothing at the projectile's radius, rounded half to even; no head bonus.
    /// </summary>
    public bool TakeExplosionDamage(Weapon weapon, WeaponBullet weaponBullet, System.Numerics.Vector3 enemyBulletVector) =>
        ApplyDamage(ExplosionDamage(weapon.MaxHealthDamage, weaponBullet.ExplosionRadius, enemyBulletVector.Length()));

    /// <summary>The damage at <paramref name="distance"/> from an explosion's centre; never negative, however far.</summary>
    public static int ExplosionDamage(int maxHealthDamage, float explosionRadius, float distance)
    {
        if (explosionRadius <= 0f)
            return distance <= 0f ? maxHealthDamage : 0;
        var share = Math.Clamp(1f - distance / explosionRadius, 0f, 1f);
        return (int)MathF.Round(share * maxHealthDamage, MidpointRounding.ToEven);
    }

    /// <summary>Master client: full health into the record.</summary>
    public void SetMaxHealth()
    {
        if (IsMaster && arenaPlayer is not null)
            ChangeHealth(MaxHealth);
    }

    public void OnHealthChanged(int value)
    {
        health = value;
        if (IsLocal)
            WeaponCanvas.canvas?.SetHealth(value);
    }

    /// <summary>Remote, from the master to the killer's owner, on the victim's object: "You Killed" over the victim.</summary>
    public void TargetYouGotKilled(NetworkMessageInfo? info = null)
    {
        if (!PlayerRoles.IsFromMaster(Host, info, "TargetYouGotKilled"))
            return;
        Log.Info("Kill notice: You Killed " + SceneObject.Name);
        PlayerNameCanvas?.SetKilledByLocalPlayer();
    }

    /// <summary>Remote, from the master to the victim's owner, on the killer's object: "Killed by" over the killer.</summary>
    public void TargetYouKilledLocalPlayer(NetworkMessageInfo? info = null)
    {
        if (!PlayerRoles.IsFromMaster(Host, info, "TargetYouKilledLocalPlayer"))
            return;
        Log.Info("Kill notice: Killed by " + SceneObject.Name);
        PlayerNameCanvas?.SetKilledLocalPlayer();
    }

    /// <summary>Remote, from the master client to all, after every applied hit: the hit player's feedback, and its death.</summary>
    public void RpcTakeDamage(bool died, NetworkMessageInfo? info = null)
    {
        if (!PlayerRoles.IsFromMaster(Host, info, "RpcTakeDamage"))
            return;
        if (arenaPlayer is not null && IsLocal)
        {
            PlayerScreenCanvas.canvas?.FlashDamageEffect();
            PlayerScreenCanvas.canvas?.PlayDamageAudio();
            timeSinceLastShot = 0f;
        }
        if (!died || player is null)
            return;
        if (!IsLocal)
            DeathAudio?.Play();
        player.die();
    }

    protected override void Awake() => player = GetComponent<Player>();

    protected override void OnEnable() => SetMaxHealth();

    protected override void Start()
    {
        networkView = GetComponent<NetworkView>();
        arenaPlayer = GetComponent<TessixArenaPlayer>();
        if (arenaPlayer is not null)
        {
            arenaPlayer.PlayerInfoChanged += OnPlayerInfoChanged;
            playerInfo = arenaPlayer.PlayerInfo;
            health = playerInfo.Health;
        }
        SetMaxHealth();
        if (IsLocal)
            WeaponCanvas.canvas?.SetHealth(health);
    }

    protected override void OnDestroy()
    {
        if (arenaPlayer is { IsDestroyed: false })
            arenaPlayer.PlayerInfoChanged -= OnPlayerInfoChanged;
    }

    /// <summary>
    /// Regeneration, on the master client: after <see cref="TimeToStartRegeneration"/> without a hit, a step of
    /// health every 1 / <see cref="RegenerationSpeed"/> seconds up to full. A dead player waits for its respawn.
    /// </summary>
    protected override void Update()
    {
        if (!IsMaster || arenaPlayer is null)
            return;
        if (timeSinceLastShot > TimeToStartRegeneration && health < MaxHealth && IsAlive())
        {
            if (timeSinceLastRegenPoint > 1f / RegenerationSpeed)
            {
                timeSinceLastRegenPoint = 0f;
                ChangeHealth(Math.Min(health + RegenerationPoints, MaxHealth));
            }
            else
            {
                timeSinceLastRegenPoint += Time.DeltaTime;
            }
        }
        else
        {
            timeSinceLastRegenPoint = 0f;
        }
        timeSinceLastShot += Time.DeltaTime;
    }

    // Dead for damage and regeneration: no health left, or taken out of play until the respawn, or the match is over.
    private bool IsAlive() => health > 0 && player is not { IsDead: true } && player is not { IsGameOver: true };

    private bool ApplyDamage(int damage)
    {
        if (!IsMaster || arenaPlayer is null)
            return false;
        if (IsLocal && TessixGameModel.Instance is { GodMode: true })
            return false;
        if (!IsAlive())
            return false;
        // Every hit pauses regeneration, whichever machine the victim plays on.
        timeSinceLastShot = 0f;
        ChangeHealth(Math.Max(health - Math.Max(damage, 0), 0));
        var died = health <= 0;
        networkView?.RPC("RpcTakeDamage", RpcTarget.All, died);
        return died;
    }

    // The master's own copy takes the value at once, so a second hit in the same frame sees the first.
    private void ChangeHealth(int value)
    {
        health = value;
        arenaPlayer?.ChangeHealth(value);
    }

    private void OnPlayerInfoChanged(TessixPlayerInfo record)
    {
        playerInfo = record;
        OnHealthChanged(record.Health);
    }
}
