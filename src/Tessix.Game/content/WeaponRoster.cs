/*
 * Holds the table of weapons and turns each row into three templates: a first-person model, a
 * third-person model and a definition that refers to both. Register adds the shared shot effects
 * first, then the weapons, then the pickups. Building a definition adds a Weapon component, links
 * its models, sound and shot template, and applies the row's numbers. DefinitionTemplates looks
 * the definitions up again by name, so it should be called after Register; a name that is not
 * found leaves a null entry.
 */
using System.Numerics;
using Tessix.Engine;
using Tessix.Engine.Audio;
using TessixLobby.Weapons;
using Shape = TessixLobby.Content.WeaponModels.Shape;
using Look = TessixLobby.Content.WeaponModels.Look;

namespace TessixLobby.Content;

/// <summary>
/// The weapons every player carries: per weapon a definition template (its <see cref="Weapon"/> numbers and
/// pickup sound) and its first- and third-person model templates. Lower order positions are preferred when a
/// pickup decides whether to switch.
/// </summary>
public static class WeaponRoster
{
    /// <summary>
    /// These names are also the keys for the shot sounds and the source of the template names, so
    /// renaming one reaches beyond this table.
    /// </summary>
    public const string Pistol = "Pistol";
    public const string Rifle = "Rifle";
    public const string Shotgun = "Shotgun";
    public const string Launcher = "Launcher";

    private static readonly Color Gunmetal = new(0.22f, 0.23f, 0.26f);
    private static readonly Color Grip = new(0.12f, 0.1f, 0.09f);
    private static readonly Color Brass = new(0.75f, 0.58f, 0.25f);
    private static readonly Color Olive = new(0.33f, 0.38f, 0.22f);
    private static readonly Color Glow = new(0.3f, 0.9f, 1f);

    /// <summary>
    /// Each row gives a name, a function that sets the numbers, and the shapes. Numbers a row
    /// leaves out keep the defaults of Weapon. Row order fixes the order of Names and
    /// DefinitionTemplates; it is not the preference order, which runs the other way here, from 4
    /// for the pistol to 1 for the launcher. Shapes whose names start with "Barrel" or "Tube"
    /// become cylinders: x is the diameter, z the length, and y is unused, hence 0. The muzzle
    /// belongs at the barrel's tip: for the rifle, 0.35 + 0.16 / 2 = 0.43.
    /// </summary>
    private static readonly (string Name, Action<Weapon> Numbers, Look Look)[] roster =
    [
        (Pistol, w =>
        {
            w.Label = "Ray Pistol";
            w.OrderPosition = 4;
            // A short kick that settles before the next shot is ready.
            w.RecoilPower = 0.12f;
            w.MaxRecoil = 8f;
        }, new Look(
        [
            new Shape("Slide", new(0.035f, 0.04f, 0.2f), new(0f, 0.02f, 0.06f), Gunmetal),
            new Shape("Handle", new(0.03f, 0.1f, 0.045f), new(0f, -0.04f, 0f), Grip),
            new Shape("Barrel", new(0.018f, 0f, 0.05f), new(0f, 0.025f, 0.18f), Glow),
        ], Muzzle: new(0f, 0.025f, 0.2f), RightGrip: new(0f, -0.04f, 0f), LeftGrip: new(0f, -0.05f, 0.02f))),
        (Rifle, w =>
        {
            w.Label = "Pulse Rifle";
            w.OrderPosition = 3;
            w.AutoFire = true;
            // A cool-down of 0.1 s allows about ten shots a second, so the 12 rounds last roughly
            // 1.2 s of steady fire.
            w.CoolDownTime = 0.1f;
            // Bots wait longer than players between shots, here twice as long; the shotgun and
            // launcher rows also give them a longer wait.
            w.BotCoolDownTime = 0.2f;
            w.AutoFireMaxRounds = 12;
            w.AutoFireReloadSpeed = 6f;
            w.MaxHealthDamage = 15;
            w.MaxHeadHealthDamage = 30;
            // A small kick per shot, because automatic fire repeats it many times a second.
            w.RecoilPower = 0.05f;
            w.MaxRecoil = 6f;
        }, new Look(
        [
            new Shape("Body", new(0.05f, 0.07f, 0.36f), new(0f, 0.01f, 0.1f), Olive),
            new Shape("Handle", new(0.03f, 0.1f, 0.045f), new(0f, -0.05f, 0f), Grip),
            new Shape("Magazine", new(0.03f, 0.11f, 0.05f), new(0f, -0.06f, 0.12f), Gunmetal),
            new Shape("Barrel", new(0.022f, 0f, 0.16f), new(0f, 0.02f, 0.35f), Gunmetal),
        ], Muzzle: new(0f, 0.02f, 0.43f), RightGrip: new(0f, -0.05f, 0f), LeftGrip: new(0f, -0.01f, 0.24f))),
        (Shotgun, w =>
        {
            w.Label = "Scatter Shotgun";
            w.OrderPosition = 2;
            w.CoolDownTime = 0.9f;
            w.BotCoolDownTime = 1.2f;
            // One pull sends eight bullets spread by SpreadAngle, so the damage figures below are
            // kept low beside the launcher's.
            w.NumberOfBullets = 8;
            w.SpreadAngle = 12f;
            w.MaxHealthDamage = 12;
            w.MaxHeadHealthDamage = 20;
            w.RecoilPower = 0.35f;
            w.MaxRecoil = 15f;
        }, new Look(
        [
            new Shape("Stock", new(0.045f, 0.07f, 0.16f), new(0f, -0.01f, -0.06f), Grip),
            new Shape("Receiver", new(0.05f, 0.06f, 0.14f), new(0f, 0.01f, 0.08f), Gunmetal),
            new Shape("Barrel", new(0.03f, 0f, 0.36f), new(0f, 0.025f, 0.32f), Gunmetal),
            new Shape("Pump", new(0.045f, 0.04f, 0.1f), new(0f, -0.01f, 0.28f), Brass),
        ], Muzzle: new(0f, 0.025f, 0.5f), RightGrip: new(0f, -0.02f, 0f), LeftGrip: new(0f, -0.03f, 0.28f))),
        (Launcher, w =>
        {
            w.Label = "Plasma Launcher";
            w.OrderPosition = 1;
            w.CoolDownTime = 1.2f;
            w.BotCoolDownTime = 1.6f;
            // The highest damage in the table goes with the longest cool-down. The blast's radius
            // is not set here but on the bolt, in WeaponEffects.
            w.MaxHealthDamage = 80;
            w.MaxHeadHealthDamage = 100;
            w.RecoilPower = 0.4f;
            w.MaxRecoil = 15f;
            w.ColliderLength = 2.4f;
        }, new Look(
        [
            new Shape("Tube", new(0.09f, 0f, 0.5f), new(0f, 0.03f, 0.12f), Olive),
            new Shape("Handle", new(0.03f, 0.1f, 0.045f), new(0f, -0.05f, 0f), Grip),
            new Shape("Sight", new(0.02f, 0.04f, 0.06f), new(0f, 0.09f, 0.05f), Gunmetal),
            new Shape("Barrel", new(0.07f, 0f, 0.04f), new(0f, 0.03f, 0.38f), Glow),
        ], Muzzle: new(0f, 0.03f, 0.4f), RightGrip: new(0f, -0.05f, 0f), LeftGrip: new(0f, -0.02f, 0.22f))),
    ];

    /// <summary>Every weapon's name, in roster order.</summary>
    public static IEnumerable<string> Names => roster.Select(w => w.Name);

    /// <summary>
    /// The prefixes keep a weapon's three templates apart in one registry: "Pistol" gives
    /// "WeaponPistol", "LocalPistol" and "RemotePistol". A weapon called "Impact" or "Canvas" would
    /// clash with the existing "WeaponImpact" and "WeaponCanvas" templates.
    /// </summary>
    public static string DefinitionName(string weapon) => "Weapon" + weapon;

    public static string LocalModelName(string weapon) => "Local" + weapon;

    public static string RemoteModelName(string weapon) => "Remote" + weapon;

    public static void Register(TemplateRegistry templates)
    {
        // Comes first, so the bolt and impact templates are already there whenever a definition is
        // built and looks them up.
        WeaponEffects.Register(templates);
        foreach (var (name, numbers, look) in roster)
        {
            // The definition is registered last of the three, so finding it means the models are
            // there too. Only this weapon is skipped; the others and the pickups still get their
            // turn.
            if (templates.Contains(DefinitionName(name)))
                continue;
            // The returned templates are captured by the definition's builder below, so both
            // models must be registered before it.
            var local = templates.Register(LocalModelName(name), root => WeaponModels.BuildLocal(root, look, name));
            var remote = templates.Register(RemoteModelName(name), root => WeaponModels.BuildRemote(root, look, name));
            templates.Register(DefinitionName(name), root =>
            {
                var weapon = root.AddComponent<Weapon>();
                weapon.WeaponName = name;
                weapon.LocalWeaponTemplate = local;
                weapon.RemoteWeaponTemplate = remote;
                var pickup = root.AddComponent<AudioSource>();
                // The chime belongs to picking the weapon up, so it must not sound when the
                // definition is merely created.
                pickup.PlayOnAwake = false;
                pickup.Clip = PlayerSounds.Get().Collect;
                weapon.AudioSource = pickup;
                // Runs after the links above are set, so a row could override them, but before the
                // shot template is chosen, which a row therefore cannot change.
                numbers(weapon);
                // The launcher fires projectiles; the others are rays that spark where they strike.
                if (name == Launcher)
                    weapon.WeaponAmmoTemplate = templates.Find(WeaponEffects.PlasmaBoltName);
                else
                    weapon.WeaponImpactTemplate = templates.Find(WeaponEffects.ImpactName);
            });
        }
        // Outside the loop, so it runs once per call, even when every weapon was already
        // registered.
        PickupTemplates.Register(templates);
    }

    /// <summary>The definition templates for an inventory, in roster order.</summary>
    public static ObjectTemplate?[] DefinitionTemplates(TemplateRegistry templates) =>
        [.. roster.Select(w => templates.Find(DefinitionName(w.Name)))];
}
