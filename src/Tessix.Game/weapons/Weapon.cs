using Tessix.Engine;
using Tessix.Engine.Audio;

namespace TessixLobby.Weapons;

/// <summary>
/// One weapon type of one player: its numbers, its first-person model (only where the player has a weapon hand)
/// and its third-person model, and whether the player has collected it and holds it.
/// </summary>
public sealed class Weapon : Behaviour
{
    private static readonly Color FreshTint = Color.White;
    private static readonly Color HotTint = new(1f, 0f, 0f, 1f);

    private bool isCollected;
    private bool active;

    /// <summary>Rounds fired and not yet cooled down.</summary>
    public float FRoundsFired;

    /// <summary>Rate, in rounds per second, at which the fired rounds fall back.</summary>
    public float AutoFireReloadSpeed = 5f;

    /// <summary>Key of the weapon in the inventory and the name carried in the record's active weapon.</summary>
    public string WeaponName { get; set; } = "";

    /// <summary>Projectile template; with one the weapon fires projectiles instead of rays.</summary>
    public ObjectTemplate? WeaponAmmoTemplate { get; set; }

    public ObjectTemplate? WeaponImpactTemplate { get; set; }

    public string Label { get; set; } = "";

    /// <summary>Preference rank for switching on pickup: lower is preferred.</summary>
    public int OrderPosition { get; set; }

    public ObjectTemplate? LocalWeaponTemplate { get; set; }

    public ObjectTemplate? RemoteWeaponTemplate { get; set; }

    public float CoolDownTime { get; set; } = 0.3f;

    public float BotCoolDownTime { get; set; } = 0.3f;

    /// <summary>Plays when the weapon is collected.</summary>
    public AudioSource? AudioSource { private get; set; }

    public int MaxHealthDamage { get; set; } = 25;

    public int MaxHeadHealthDamage { get; set; } = 50;

    /// <summary>Added to <see cref="Recoil"/> per shot.</summary>
    public float RecoilPower { private get; set; } = 1f;

    public float MaxRecoil { get; set; } = 20f;

    public float RecoilSpeed { get; set; } = 10f;

    public bool AutoFire { get; set; }

    public float SpreadAngle { get; set; } = 45f;

    public int NumberOfBullets { get; set; } = 1;

    public float ColliderLength { get; set; } = 2f;

    public int AutoFireMaxRounds { get; set; } = 5;

    public float Recoil { get; set; }

    /// <summary>The weapon belongs to this participant's own person.</summary>
    public bool IsLocalWeapon { get; set; }

    public LocalWeapon? LocalWeapon { get; set; }

    public RemoteWeapon? RemoteWeapon { get; set; }

    public bool IsCollected => isCollected;

    public bool Active => active;

    public int RoundsFired => (int)FRoundsFired;

    /// <summary>
    /// Shows the model this participant sees: its own person the first-person one, everybody else (bots included)
    /// the third-person one.
    /// </summary>
    public void SetWeaponActive(bool active)
    {
        this.active = active;
        if (IsLocalWeapon)
        {
            LocalWeapon?.SceneObject.SetActive(active);
            RemoteWeapon?.SceneObject.SetActive(false);
        }
        else
        {
            RemoteWeapon?.SceneObject.SetActive(active);
            LocalWeapon?.SceneObject.SetActive(false);
        }
    }

    public void Collect() => isCollected = true;

    public void Uncollect() => isCollected = false;

    public void PlayCollectedAudio() => AudioSource?.Play();

    public void AddRecoil() => Recoil += RecoilPower;

    protected override void Update()
    {
        if (!active || !IsLocalWeapon || !AutoFire || AutoFireMaxRounds < 1 || LocalWeapon is null)
            return;
        var heat = Math.Clamp((float)RoundsFired / AutoFireMaxRounds, 0f, 1f);
        LocalWeapon.ChangeAlpha(Color.Lerp(FreshTint, HotTint, heat));
    }
}
