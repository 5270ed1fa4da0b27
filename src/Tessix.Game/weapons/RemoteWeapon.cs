using Tessix.Engine;

namespace TessixLobby.Weapons;

/// <summary>The third-person model of a weapon, in the body's weapon hand, with the grips the body's hands are pulled to.</summary>
public sealed class RemoteWeapon : Behaviour
{
    public Weapon? WeaponParent { get; set; }

    public Transform? RightHandHold { get; set; }

    public Transform? LeftHandHold { get; set; }

    /// <summary>The muzzle.</summary>
    public Transform? FirePosition { get; set; }

    public ShotEffectsManager? ShotEffectsManager { get; set; }
}
