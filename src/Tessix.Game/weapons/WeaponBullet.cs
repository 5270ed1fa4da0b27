using System.Collections;
using Tessix.Engine;
using Tessix.Engine.Audio;
using Tessix.Engine.Physics;
using Tessix.Engine.Rendering;
using Tessix.Netcode;
using TessixLobby.Player;

namespace TessixLobby.Weapons;

/// <summary>
/// A networked projectile. Every participant's copy flies and looks ahead for a collider that stops projectiles
/// (<see cref="ExplosionTrigger"/>), and plays the explosion there; only the master client's copy reports the
/// hit to the shooter, and only the owner's copy destroys the projectile for everyone.
/// </summary>
public sealed class WeaponBullet : Behaviour, INetworkInstantiated
{
    public const float LookAhead = 1.5f;
    public const float DestroyAfterHit = 2f;

    private NetworkView? networkView;
    private Rigidbody? body;
    private bool exploaded;
    private bool refused;

    /// <summary>Metres per second along the projectile's forward axis.</summary>
    public float Speed { get; set; } = 10f;

    /// <summary>Lifetime after which the shooter's copy destroys it.</summary>
    public float SecondsAlive { get; set; } = 3f;

    public float ExplosionRadius { get; set; } = 50f;

    /// <summary>A hit explodes (area damage) rather than hitting one body zone.</summary>
    public bool Explodes { get; set; } = true;

    public AudioSource? ExplosionAudio { get; set; }

    public MeshRenderer? MeshRenderer { get; set; }

    public ParticleSystem? ExplosionEffect { get; set; }

    /// <summary>Its position is the centre of the explosion.</summary>
    public SceneObject? DetonationPoint { get; set; }

    /// <summary>The template this projectile is built from, which the master compares with the shooter's weapon.</summary>
    public string AmmoName { get; set; } = "";

    /// <summary>A network destruction has been issued.</summary>
    public bool Destroyed { get; set; }

    public string? WeaponName { get; private set; }

    public int OwnerViewId { get; private set; }

    public bool Exploaded => exploaded;

    public NetworkView? NetworkView => networkView;

    public bool IsFrom(ObjectTemplate template) => AmmoName == template.Name;

    public void OnNetworkInstantiate(NetworkMessageInfo info)
    {
        networkView = info.View ?? GetComponent<NetworkView>();
        if (networkView?.InstantiationData is [string weaponName, int ownerViewId, ..])
        {
            WeaponName = weaponName;
            OwnerViewId = ownerViewId;
            return;
        }
        // Without its shooter the projectile is only a sight: it flies and bursts but reports nothing.
        refused = true;
        Log.Warning($"Projectile {Name} from actor {info.SenderActor} reports nothing: its spawn data is not [weapon name, shooter's view id]");
    }

    /// <summary>Destroys the projectile for everyone after <paramref name="delay"/>, unless a destruction was issued first; owner only.</summary>
    public void StartDelayedDestruction(float delay) => StartRoutine(DelayedDestruction(delay));

    public IEnumerator DelayedDestruction(float delay)
    {
        yield return new WaitForSeconds(delay);
        if (IsDestroyed || Destroyed || networkView is not { IsMine: true })
            yield break;
        Destroyed = true;
        Network.For(Host)?.Destroy(SceneObject);
    }

    /// <summary>The hit on this copy: the explosion's sight and sound, then (master client only) the report to the shooter.</summary>
    public void HandleHit(ExplosionTrigger explosionTrigger)
    {
        if (exploaded)
            return;
        RpcProcessExplosionEffects();
        if (PlayerRoles.IsMasterClient(Host) && !refused)
            ReportHit(explosionTrigger);
        exploaded = true;
    }

    /// <summary>A local operation despite its name: each copy shows its own explosion.</summary>
    public void RpcProcessExplosionEffects()
    {
        if (body is not null)
            body.Velocity = System.Numerics.Vector3.Zero;
        if (MeshRenderer is not null)
            MeshRenderer.Enabled = false;
        ExplosionAudio?.Play();
        foreach (var system in GetComponentsInChildren<ParticleSystem>())
        {
            if (system != ExplosionEffect)
                system.Stop(withChildren: false);
        }
        ExplosionEffect?.Play();
        if (networkView is { IsMine: true })
            StartDelayedDestruction(DestroyAfterHit);
    }

    protected override void Awake()
    {
        body = GetComponent<Rigidbody>();
        networkView = GetComponent<NetworkView>();
    }

    protected override void Start()
    {
        exploaded = false;
        if (body is not null)
            body.Velocity = Transform.Forward * Speed;
        if (!refused && PlayerRoles.IsMasterClient(Host))
            refused = Shooter() is not { } shooter || !shooter.AcceptProjectile(this, networkView?.CreatorActor ?? 0);
    }

    protected override void Update()
    {
        if (exploaded)
            return;
        if (!Physics.Raycast(Transform.Position, Transform.Forward, out var hit, LookAhead))
            return;
        if (hit.Transform.GetComponent<ExplosionTrigger>() is { } trigger && trigger.SceneObject != SceneObject)
            HandleHit(trigger);
    }

    private PlayerShooting? Shooter()
    {
        var view = Network.For(Host)?.Find(OwnerViewId);
        return view is { IsDestroyed: false } ? view.GetComponent<PlayerShooting>() : null;
    }

    private void ReportHit(ExplosionTrigger explosionTrigger)
    {
        if (Shooter() is not { } shooter)
            return;
        if (Explodes)
            shooter.OnBulletExplodes(WeaponName, this, explosionTrigger);
        else
            shooter.OnBulletHit(WeaponName, explosionTrigger);
    }
}
