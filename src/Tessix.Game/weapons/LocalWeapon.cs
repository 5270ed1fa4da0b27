using Tessix.Engine;
using Tessix.Engine.Rendering;

namespace TessixLobby.Weapons;

/// <summary>The first-person model of a weapon, held in the rig's weapon hand; its aiming laser comes up a moment after it is shown.</summary>
public sealed class LocalWeapon : Behaviour
{
    private const float LaserDelay = 0.2f;

    private readonly List<MeshRenderer> renderers = new();
    private bool isDisabled = true;

    public Weapon? WeaponParent { get; set; }

    /// <summary>The muzzle.</summary>
    public Transform? FirePosition { get; set; }

    public LineRenderer? AimingLaser { get; set; }

    public ShotEffectsManager? ShotEffectsManager { get; set; }

    public bool IsDisabled => isDisabled;

    /// <summary>Colours every renderer's own material, all four channels.</summary>
    public void ChangeAlpha(Color color)
    {
        foreach (var renderer in renderers)
            renderer.Material.Color = color;
    }

    protected override void Awake()
    {
        SceneObject.CollectInChildren(renderers, includeInactive: true);
        // Each model owns its materials, so that tinting one weapon leaves the others alone.
        foreach (var renderer in renderers)
            renderer.Material = renderer.Material.Clone();
    }

    protected override void OnEnable()
    {
        isDisabled = false;
        Invoke(nameof(ShowLaser), LaserDelay);
    }

    protected override void OnDisable()
    {
        isDisabled = true;
        CancelInvoke(nameof(ShowLaser));
        if (AimingLaser is not null)
            AimingLaser.SceneObject.SetActive(false);
    }

    private void ShowLaser()
    {
        if (!isDisabled && AimingLaser is not null)
            AimingLaser.SceneObject.SetActive(true);
    }
}
