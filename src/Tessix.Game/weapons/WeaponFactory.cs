using System.Numerics;
using Tessix.Engine;

namespace TessixLobby.Weapons;

/// <summary>Builds one weapon of an inventory from its definition template: the definition and its two models.</summary>
public static class WeaponFactory
{
    /// <summary>The height the definition objects are kept at, above the player's origin.</summary>
    public const float DefinitionHeight = 2f;

    /// <summary>
    /// The first-person model's turn in the hand: the models are built lying along their up axis, which this turns
    /// to point out of the hand.
    /// </summary>
    public static readonly Quaternion LocalModelRotation = Rotation.Euler(270f, 0f, 0f);

    /// <summary>
    /// Instantiates <paramref name="weaponTemplate"/> under <paramref name="parent"/>, then its first-person model under
    /// <paramref name="local"/> (when given) and its third-person model under <paramref name="remote"/>, both hidden.
    /// Returns none when the definition carries no <see cref="Weapon"/>; throws when the template is missing.
    /// </summary>
    public static Weapon? CreateWeapon(ObjectTemplate? weaponTemplate, Transform parent, Transform? local, Transform? remote)
    {
        if (weaponTemplate is null)
        {
            Log.Error("Weapon template is empty");
            throw new ArgumentNullException(nameof(weaponTemplate), "Weapon template is empty");
        }
        var definition = AppendTemplateAsChild(weaponTemplate, parent)
            ?? throw new ArgumentException($"Weapon template {weaponTemplate.Name} could not be built", nameof(weaponTemplate));
        var position = definition.Transform.Position;
        definition.Transform.Position = new Vector3(position.X, DefinitionHeight, position.Z);
        var weapon = definition.GetComponent<Weapon>();
        if (weapon is null)
        {
            definition.DestroyImmediate();
            return null;
        }
        if (local is not null && AppendTemplateAsChild(weapon.LocalWeaponTemplate, local) is { } localModel)
        {
            localModel.Transform.LocalRotation = LocalModelRotation;
            weapon.LocalWeapon = localModel.GetComponent<LocalWeapon>();
            if (weapon.LocalWeapon is not null)
                weapon.LocalWeapon.WeaponParent = weapon;
            localModel.SetActive(false);
        }
        if (remote is not null && AppendTemplateAsChild(weapon.RemoteWeaponTemplate, remote) is { } remoteModel)
        {
            weapon.RemoteWeapon = remoteModel.GetComponent<RemoteWeapon>();
            if (weapon.RemoteWeapon is not null)
                weapon.RemoteWeapon.WeaponParent = weapon;
            remoteModel.SetActive(false);
        }
        return weapon;
    }

    /// <summary>Instantiates <paramref name="template"/> as a child of <paramref name="transform"/> at local position zero and no rotation.</summary>
    public static SceneObject? AppendTemplateAsChild(ObjectTemplate? template, Transform transform)
    {
        if (template is null)
        {
            Log.Error("Weapon template is empty");
            return null;
        }
        var child = transform.Host.Objects.Instantiate(template, transform);
        child.Transform.SetLocalPositionAndRotation(Vector3.Zero, Quaternion.Identity);
        return child;
    }
}
