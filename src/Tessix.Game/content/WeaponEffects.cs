/*
 * Supplies the visible and audible side of firing. AddShotEffects is called while a weapon model
 * is built and attaches a flash and a shot sound to its muzzle. Register adds two networked
 * templates, the ray impact and the plasma bolt, which the weapon roster later finds by name.
 * Effects that must wait for an event have PlayOnAwake switched off and are handed to the
 * component that triggers them. The particle systems are either single bursts with no steady
 * emission or, for the bolt's trail, a steady stream.
 */
using System.Numerics;
using Tessix.Engine;
using Tessix.Engine.Audio;
using Tessix.Engine.Physics;
using Tessix.Engine.Rendering;
using Tessix.Netcode;
using TessixLobby.Weapons;

namespace TessixLobby.Content;

/// <summary>
/// What shots look and sound like: the muzzle flash and shot sound on each weapon model, the impact where a ray
/// strikes, and the launcher's glowing projectile with its explosion.
/// </summary>
public static class WeaponEffects
{
    /// <summary>
    /// These names are both the registry keys and the lookup keys in the weapon roster, so
    /// registration and lookup must go on using the same constants.
    /// </summary>
    public const string ImpactName = "WeaponImpact";
    public const string PlasmaBoltName = "PlasmaBolt";

    /// <summary>
    /// With the 3 seconds of life set in BuildPlasmaBolt, this speed gives a reach of about 16 * 3
    /// = 48 units.
    /// </summary>
    public const float PlasmaBoltSpeed = 16f;
    public const float PlasmaBoltRadius = 4f;

    private static readonly Color FlashColor = new(1f, 0.85f, 0.4f, 1f);
    private static readonly Color SparkColor = new(1f, 0.7f, 0.3f, 1f);
    private static readonly Color PlasmaColor = new(0.3f, 0.9f, 1f, 1f);
    private static readonly Color BlastColor = new(1f, 0.55f, 0.15f, 1f);

    // Every bolt shows the same sphere: one mesh per host, built once, instead of one built (and uploaded) per shot.
    private static readonly HostLocal<Mesh> plasmaBoltMesh = new(() => MeshFactory.Sphere(0.09f));

    /// <summary>
    /// Each name is checked on its own, so a repeated call is harmless and a template already
    /// registered under either name stays in place.
    /// </summary>
    public static void Register(TemplateRegistry templates)
    {
        if (!templates.Contains(ImpactName))
            templates.Register(ImpactName, BuildImpact);
        if (!templates.Contains(PlasmaBoltName))
            templates.Register(PlasmaBoltName, BuildPlasmaBolt);
    }

    /// <summary>The muzzle flash and shot sound at a weapon model's muzzle; the first-person one is smaller and not placed in space.</summary>
    public static ShotEffectsManager AddShotEffects(SceneObject model, Transform muzzle, string weaponName, bool firstPerson)
    {
        var manager = model.AddComponent<ShotEffectsManager>();
        var flashObject = new SceneObject("MuzzleFlash");
        // Parented to the muzzle without keeping its world position, so the flash sits exactly on
        // the muzzle and follows the weapon.
        flashObject.Transform.SetParent(muzzle, worldPositionStays: false);
        var flash = flashObject.AddComponent<GunShotEffects>();
        var particles = flashObject.AddComponent<ParticleSystem>();
        // Without this the weapon would flash as soon as its model appears; the sound below is
        // held back for the same reason.
        particles.PlayOnAwake = false;
        particles.Loop = false;
        particles.Duration = 0.05f;
        // No steady emission: all the particles come from the burst, so one play gives one flash.
        particles.EmissionRate = 0f;
        // The first-person flash is seen from very near, so it has fewer, slower and smaller
        // particles that do not cover the view.
        particles.BurstCount = firstPerson ? 10 : 14;
        particles.StartLifetime = 0.09f;
        particles.StartSpeed = firstPerson ? 1.5f : 3f;
        particles.StartSize = firstPerson ? 0.025f : 0.07f;
        particles.EndSizeFactor = 0.3f;
        particles.ConeAngle = 20f;
        particles.StartColor = FlashColor;
        // Same colour at zero alpha, so particles fade out instead of vanishing at the end of
        // their life.
        particles.EndColor = FlashColor.WithAlpha(0f);
        particles.Material = new Material("MuzzleFlash", FlashColor) { Unlit = true };
        flash.ParticleSystems = [particles];
        manager.MuzzleFlash = flash;
        var audio = flashObject.AddComponent<AudioSource>();
        audio.PlayOnAwake = false;
        // Looked up by the weapon's roster name; a name without a shot sound leaves the clip empty
        // instead of throwing.
        audio.Clip = WeaponSounds.Get().Shots.GetValueOrDefault(weaponName);
        // 0 plays the player's own shot evenly in both ears; 1 places other players' shots in the
        // world, where distance and direction count.
        audio.SpatialBlend = firstPerson ? 0f : 1f;
        audio.MaxDistance = 60f;
        manager.GunAudio = audio;
        return manager;
    }

    private static void BuildImpact(SceneObject root)
    {
        root.Name = ImpactName;
        root.AddComponent<NetworkView>();
        // One second outlasts the sparks, which are gone after about 0.05 + 0.35 = 0.4 s. Raise it
        // if they are made to live longer.
        root.AddComponent<WeaponImpact>().DestroyTime = 1f;
        var sparks = root.AddComponent<ParticleSystem>();
        sparks.Loop = false;
        sparks.Duration = 0.05f;
        sparks.EmissionRate = 0f;
        sparks.BurstCount = 16;
        sparks.StartLifetime = 0.35f;
        sparks.StartSpeed = 2.5f;
        sparks.StartSize = 0.05f;
        sparks.EndSizeFactor = 0.2f;
        sparks.ConeAngle = 60f;
        sparks.GravityModifier = 0.6f;
        sparks.StartColor = SparkColor;
        sparks.EndColor = SparkColor.WithAlpha(0f);
        sparks.Material = new Material("ImpactSparks", SparkColor) { Unlit = true };
        var audio = root.AddComponent<AudioSource>();
        audio.Clip = WeaponSounds.Get().Impact;
        audio.SpatialBlend = 1f;
        audio.MaxDistance = 40f;
    }

    private static void BuildPlasmaBolt(SceneObject root)
    {
        root.Name = PlasmaBoltName;
        root.AddComponent<NetworkView>();
        var body = root.AddComponent<Rigidbody>();
        // Gravity and both drags are off, so nothing here bends or slows the flight.
        body.UseGravity = false;
        body.Drag = 0f;
        body.AngularDrag = 0f;
        // A trigger, so the bolt pushes nothing: it stops by its own look-ahead.
        var shape = root.AddComponent<SphereCollider>();
        shape.Radius = 0.1f;
        shape.IsTrigger = true;
        // Keeps the bolt out of ordinary ray casts, so it does not block shots or its own
        // look-ahead.
        root.Layer = Physics.IgnoreRaycastLayer;

        var bolt = root.AddComponent<WeaponBullet>();
        bolt.AmmoName = PlasmaBoltName;
        bolt.Speed = PlasmaBoltSpeed;
        bolt.SecondsAlive = 3f;
        bolt.ExplosionRadius = PlasmaBoltRadius;
        bolt.Explodes = true;

        var glow = new SceneObject("Glow");
        glow.Transform.SetParent(root.Transform, worldPositionStays: false);
        var renderer = glow.AddComponent<MeshRenderer>();
        // The mesh is shared by all bolts of this host, so changing it for one bolt would change
        // the others too.
        renderer.Mesh = plasmaBoltMesh.Get(root.Host);
        renderer.Material = new Material("PlasmaBolt", PlasmaColor) { Unlit = true };
        // The bolt gets the renderer so that it can control the sphere apart from the trail and
        // the explosion.
        bolt.MeshRenderer = renderer;

        var trail = glow.AddComponent<ParticleSystem>();
        // At 60 a second and 0.3 s of life, about 18 trail particles exist at once.
        trail.EmissionRate = 60f;
        trail.StartLifetime = 0.3f;
        trail.StartSpeed = 0.2f;
        trail.StartSize = 0.07f;
        trail.EndSizeFactor = 0.1f;
        trail.ConeAngle = 180f;
        trail.StartColor = PlasmaColor;
        trail.EndColor = PlasmaColor.WithAlpha(0f);
        trail.Material = new Material("PlasmaTrail", PlasmaColor) { Unlit = true };

        var detonation = new SceneObject("DetonationPoint");
        detonation.Transform.SetParent(root.Transform, worldPositionStays: false);
        // Placed 0.1 ahead, which equals the collider's radius, so the blast starts at the bolt's
        // front.
        detonation.Transform.LocalPosition = new Vector3(0f, 0f, 0.1f);
        bolt.DetonationPoint = detonation;

        var blast = detonation.AddComponent<ParticleSystem>();
        // The blast exists from the start but stays quiet until the bolt plays it.
        blast.PlayOnAwake = false;
        blast.Loop = false;
        blast.Duration = 0.1f;
        blast.EmissionRate = 0f;
        blast.BurstCount = 60;
        blast.StartLifetime = 0.6f;
        blast.StartSpeed = 5f;
        blast.StartSize = 0.25f;
        // Particles grow from 0.25 to 0.625 while turning to clear grey, so the fireball ends like
        // smoke.
        blast.EndSizeFactor = 2.5f;
        blast.ConeAngle = 180f;
        blast.StartColor = BlastColor;
        blast.EndColor = new Color(0.3f, 0.3f, 0.3f, 0f);
        blast.Material = new Material("Explosion", BlastColor) { Unlit = true };
        bolt.ExplosionEffect = blast;

        var boom = detonation.AddComponent<AudioSource>();
        boom.PlayOnAwake = false;
        boom.Clip = WeaponSounds.Get().Explosion;
        boom.SpatialBlend = 1f;
        boom.MaxDistance = 80f;
        bolt.ExplosionAudio = boom;
    }
}
