using System.Numerics;
using Tessix.Engine;
using Tessix.Engine.Audio;
using Tessix.Engine.Physics;
using TessixLobby.Player;
using TessixLobby.Weapons;

namespace TessixLobby.Content;

/// <summary>
/// The fighting parts of the arena player template: health, shooting with its recoil pivot, and the hit zones
/// of the body (head, torso, legs), each a collider that shots and projectiles can hit. The root's own
/// movement capsule is left out of shots, so a shot finds the zone inside it.
/// </summary>
public static class ArenaPlayerFighting
{
    public const string Torso = "Torso";
    public const string Legs = "Legs";

    /// <summary>Adds the parts to an arena player that has its <see cref="Player.Player"/>, inventory and body in place.</summary>
    public static void Attach(SceneObject root)
    {
        var player = root.GetComponent<Player.Player>() ?? throw new InvalidOperationException("The arena player has no Player");
        var weapons = root.GetComponent<WeaponList>() ?? throw new InvalidOperationException("The arena player has no WeaponList");
        var record = root.GetComponent<TessixArenaPlayer>();

        root.Layer = Physics.IgnoreRaycastLayer;

        var health = root.AddComponent<PlayerHealth>();
        health.PlayerNameCanvas = player.PlayerNameCanvas;
        var death = root.AddComponent<AudioSource>();
        death.PlayOnAwake = false;
        death.SpatialBlend = 1f;
        death.MaxDistance = 40f;
        death.Clip = PlayerSounds.Get().Death;
        health.DeathAudio = death;

        var shooting = root.AddComponent<PlayerShooting>();
        shooting.RecoilMod = RigParts.Child(root, "RecoilMod").Transform;
        weapons.PlayerShooting = shooting;

        var zones = new List<Collider>();
        zones.Add(Zone(root, "Soldier/Head", ShootableBodyPart.HeadName, record, shooting, health, o =>
        {
            var c = o.AddComponent<SphereCollider>();
            c.Radius = 0.16f;
            return c;
        }));
        zones.Add(Zone(root, "Soldier/Torso", Torso, record, shooting, health, o =>
        {
            var c = o.AddComponent<BoxCollider>();
            c.Size = new Vector3(0.5f, 0.66f, 0.32f);
            return c;
        }));
        foreach (var leg in new[] { "Soldier/LegLeft", "Soldier/LegRight" })
        {
            zones.Add(Zone(root, leg, Legs, record, shooting, health, o =>
            {
                var c = o.AddComponent<CapsuleCollider>();
                c.Radius = 0.12f;
                c.Height = 0.9f;
                return c;
            }));
        }

        // Health restarts full at every respawn; a dead body neither regenerates nor stops shots meant for others.
        player.OnToggleShared.AddListener(on =>
        {
            health.Enabled = on;
            foreach (var zone in zones)
                zone.Enabled = on;
        });
    }

    private static Collider Zone(SceneObject root, string path, string zoneName, TessixArenaPlayer? record, PlayerShooting shooting,
        PlayerHealth health, Func<SceneObject, Collider> shape)
    {
        var part = root.Transform.Find(path)?.SceneObject ?? throw new InvalidOperationException($"The arena player template has no {path}");
        var collider = shape(part);
        var zone = part.AddComponent<ShootableBodyPart>();
        zone.BodyPartName = zoneName;
        zone.ArenaPlayer = record;
        zone.PlayerShooting = shooting;
        zone.PlayerHealth = health;
        part.AddComponent<ExplosionTrigger>();
        return collider;
    }
}
