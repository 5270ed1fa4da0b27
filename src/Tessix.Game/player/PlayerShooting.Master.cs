using System.Numerics;
using Tessix.Engine;
using Tessix.Engine.Physics;
using Tessix.Netcode;
using Tessix.Rooms.Protocol;
using TessixLobby.Weapons;

namespace TessixLobby.Player;

public sealed partial class PlayerShooting
{
    public const float RayShotRange = 500f;
    public const float PelletRange = 50f;

    /// <summary>
    /// How far from the chest of the master's copy of the shooter a shot may start: an arm's length with the weapon
    /// raised, plus the way a running body covers while its streamed position is still on its way.
    /// </summary>
    public const float ShotReach = 2.5f;

    /// <summary>Height of the chest above the player's feet, where the reach is measured from.</summary>
    public const float ChestHeight = 1.3f;

    private const float DegreesToRadians = 0.017453292f;

    private readonly Dictionary<ShootableBodyPart, int> pelletHits = new();
    private readonly HashSet<ShootableBodyPart> explosionVictims = new();

    /// <summary>Remote, to the master client: a single-ray shot from <paramref name="origin"/> along <paramref name="direction"/>.</summary>
    public void CmdRayShot(Vector3 origin, Vector3 direction, NetworkMessageInfo? info = null)
    {
        if (!PlayerRoles.IsMasterClient(Host) || !AcceptShot("CmdRayShot", info, origin, direction, spread: false, out var weapon))
            return;
        if (Physics.Raycast(origin, Vector3.Normalize(direction), out var hit, RayShotRange))
        {
            if (hit.Collider.GetComponent<ShootableBodyPart>() is { } part && part.PlayerShooting != this)
                TakeRayDamage(part, weapon, 1);
            StartImpact(weapon, hit);
        }
        networkView?.RPC("RpcProcessShotEffects", RpcTarget.All);
    }

    /// <summary>
    /// Remote, to the master client: a spread of pellets in a cone around the muzzle's forward axis as
    /// <paramref name="localToWorld"/> gives it. Pellets on the same body zone add up to one hit of that many.
    /// </summary>
    public void CmdSpreadShot(Vector3 origin, Vector3 direction, Matrix4x4 localToWorld, NetworkMessageInfo? info = null)
    {
        if (!PlayerRoles.IsMasterClient(Host) || !AcceptShot("CmdSpreadShot", info, origin, direction, spread: true, out var weapon))
            return;
        if (!IsFinite(localToWorld))
        {
            Log.Warning($"CmdSpreadShot from actor {info?.SenderActor} refused: the muzzle's axes are not numbers");
            return;
        }
        if (weapon.SpreadAngle >= 90f || weapon.SpreadAngle < 0f)
        {
            Log.Error("Spread Angle has to be between 0 and 90: " + weapon.SpreadAngle);
            return;
        }
        var spread = MathF.Tan(weapon.SpreadAngle * DegreesToRadians);
        pelletHits.Clear();
        for (var i = 0; i < weapon.NumberOfBullets; i++)
        {
            var p = Dice.InsideUnitCircle * spread;
            var pellet = Vector3.TransformNormal(new Vector3(p.X, p.Y, 1f), localToWorld);
            if (pellet.LengthSquared() < 1e-12f || !Physics.Raycast(origin, Vector3.Normalize(pellet), out var hit, PelletRange))
                continue;
            if (hit.Collider.GetComponent<ShootableBodyPart>() is { } part && part.PlayerShooting != this)
                pelletHits[part] = pelletHits.GetValueOrDefault(part) + 1;
            StartImpact(weapon, hit);
        }
        foreach (var (part, count) in pelletHits.ToArray())
            TakeRayDamage(part, weapon, count);
        pelletHits.Clear();
        networkView?.RPC("RpcProcessShotEffects", RpcTarget.All);
    }

    /// <summary>Master client: a projectile that does not explode hit <paramref name="explosionTrigger"/>; a body zone takes one ray hit.</summary>
    public void OnBulletHit(string? weaponName, ExplosionTrigger? explosionTrigger)
    {
        if (!PlayerRoles.IsMasterClient(Host) || FindWeapon(weaponName) is not { } weapon)
            return;
        if (explosionTrigger?.GetComponent<ShootableBodyPart>() is { } part)
            TakeRayDamage(part, weapon, 1);
    }

    /// <summary>
    /// Master client: a projectile exploded. The zone it struck takes full damage; every other zone within the
    /// radius and in sight of the centre takes damage falling off with its distance. Walls shield.
    /// </summary>
    public void OnBulletExplodes(string? weaponName, WeaponBullet weaponBullet, ExplosionTrigger? explosionTrigger)
    {
        if (!PlayerRoles.IsMasterClient(Host) || FindWeapon(weaponName) is not { } weapon)
            return;
        var direct = explosionTrigger?.GetComponent<ShootableBodyPart>();
        if (direct is not null)
            TakeExplosionDamage(direct, weapon, weaponBullet, Vector3.Zero);
        var centre = weaponBullet.DetonationPoint?.Transform.Position ?? weaponBullet.Transform.Position;
        var radius = weaponBullet.ExplosionRadius;
        explosionVictims.Clear();
        foreach (var collider in Physics.OverlapSphere(centre, radius))
        {
            if (collider.IsDestroyed || collider.GetComponent<ShootableBodyPart>() is not { } part || part == direct || explosionVictims.Contains(part))
                continue;
            var v = collider.ClosestPointOnBounds(centre) - centre;
            // A zone around the centre itself has nothing in between.
            var inSight = v.LengthSquared() < 1e-10f
                || (Physics.Raycast(centre, Vector3.Normalize(v), out var hit) && hit.Collider.GetComponent<ShootableBodyPart>() == part);
            if (!inSight)
                continue;
            explosionVictims.Add(part);
            TakeExplosionDamage(part, weapon, weaponBullet, v);
        }
        explosionVictims.Clear();
    }

    /// <summary>Master client: a ray hit on a zone, head damage for "Head"; scores a kill. True when it killed.</summary>
    public bool TakeRayDamage(ShootableBodyPart bodyPart, Weapon weapon, int numberOfHits = 1)
    {
        if (!PlayerRoles.IsMasterClient(Host) || bodyPart.PlayerHealth is not { } health)
            return false;
        var killed = bodyPart.IsHead ? health.TakeHeadRayDamage(weapon, numberOfHits) : health.TakeRayDamage(weapon, numberOfHits);
        DoScoring(bodyPart, killed);
        return killed;
    }

    public void TakeExplosionDamage(ShootableBodyPart bodyPart, Weapon weapon, WeaponBullet weaponBullet, Vector3 enemyBulletVector)
    {
        if (!PlayerRoles.IsMasterClient(Host) || bodyPart.PlayerHealth is not { } health)
            return;
        DoScoring(bodyPart, health.TakeExplosionDamage(weapon, weaponBullet, enemyBulletVector));
    }

    /// <summary>Master client: the weapon's impact effect where a shot struck, looking along the surface's normal.</summary>
    public void StartImpact(Weapon activeWeapon, RaycastHit hit)
    {
        if (!PlayerRoles.IsMasterClient(Host) || activeWeapon.WeaponImpactTemplate is not { } impact)
            return;
        var normal = hit.Normal.LengthSquared() > 1e-12f ? hit.Normal : Vector3.UnitY;
        Network.For(Host)?.Instantiate(impact.Name, hit.Point, Rotation.LookRotation(normal), 0);
    }

    /// <summary>
    /// The master's checks of a shot: it comes from the shooter's owner (the master itself for a bot), the shooter
    /// is alive, it holds a collected weapon of the shot's kind, and the shot starts at that weapon, within the reach
    /// of the master's copy of the body. Anything else is refused and logged.
    /// </summary>
    private bool AcceptShot(string call, NetworkMessageInfo? info, Vector3 origin, Vector3 direction, bool spread, out Weapon weapon)
    {
        weapon = null!;
        if (!PlayerRoles.IsFromOwner(networkView, info, call))
            return false;
        var sender = info?.SenderActor;
        if (player is null || playerHealth is null || player.IsDead || player.IsGameOver || playerHealth.Health <= 0)
            return Refuse(call, sender, "the shooter is not alive");
        if (weaponList?.ActiveWeapon is not { IsCollected: true } held || held.WeaponName != weaponList.ActiveWeaponName)
            return Refuse(call, sender, "the shooter holds no collected weapon");
        if (held.WeaponAmmoTemplate is not null || (held.NumberOfBullets > 1) != spread)
            return Refuse(call, sender, $"{held.WeaponName} does not fire that way");
        if (!IsFinite(origin) || !IsFinite(direction) || direction.LengthSquared() < 1e-12f)
            return Refuse(call, sender, "the shot's origin or direction is not a number");
        if (!WithinReach(origin))
            return Refuse(call, sender, $"the shot starts {Vector3.Distance(origin, Chest()):0.0} m from the shooter");
        weapon = held;
        return true;
    }

    /// <summary>Whether <paramref name="origin"/> lies where this player's weapon can be, on this machine's copy of the body.</summary>
    public bool WithinReach(Vector3 origin) => Vector3.Distance(origin, Chest()) <= ShotReach;

    /// <summary>
    /// The master's check of a projectile: it names a collected weapon of this player that fires such projectiles,
    /// comes from this player's owner, and starts within reach. A refused projectile flies but hurts nobody.
    /// </summary>
    public bool AcceptProjectile(WeaponBullet bullet, int creatorActor)
    {
        const string call = "Projectile";
        if (networkView is null || creatorActor != networkView.OwnerActor)
            return Refuse(call, creatorActor, $"it names the player of actor {networkView?.OwnerActor}");
        if (player is null || player.IsDead || player.IsGameOver)
            return Refuse(call, creatorActor, "the shooter is not alive");
        if (FindWeapon(bullet.WeaponName) is not { IsCollected: true, WeaponAmmoTemplate: { } ammo } || !bullet.IsFrom(ammo))
            return Refuse(call, creatorActor, $"the shooter fires no {bullet.WeaponName} projectiles");
        if (!WithinReach(bullet.Transform.Position))
            return Refuse(call, creatorActor, $"it starts {Vector3.Distance(bullet.Transform.Position, Chest()):0.0} m from the shooter");
        return true;
    }

    private Vector3 Chest() => Transform.Position + new Vector3(0f, ChestHeight, 0f);

    private Weapon? FindWeapon(string? weaponName) =>
        weaponName is not null && weaponList?.Weapons.TryGetValue(weaponName, out var weapon) == true ? weapon : null;

    private bool Refuse(string call, int? sender, string reason)
    {
        Log.Warning($"{call} of {Name} from actor {sender} refused: {reason}");
        return false;
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    private static bool IsFinite(Matrix4x4 m) =>
        IsFinite(new Vector3(m.M11, m.M12, m.M13)) && IsFinite(new Vector3(m.M21, m.M22, m.M23)) && IsFinite(new Vector3(m.M31, m.M32, m.M33));
}
