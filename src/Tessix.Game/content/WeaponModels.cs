using System.Numerics;
using Tessix.Engine;
using Tessix.Engine.Rendering;
using TessixLobby.Weapons;

namespace TessixLobby.Content;

/// <summary>
/// The first- and third-person weapon models, built of boxes and cylinders along +z (out of the hand). A
/// first-person model carries its shapes under a "Model" child that undoes the inventory's turn of the model in
/// the hand, so both kinds are authored the same way.
/// </summary>
internal static class WeaponModels
{
    public const float AimingLaserLength = 8f;

    private static readonly Color LaserColor = new(1f, 0.15f, 0.1f, 0.8f);

    /// <summary>The shapes of one weapon model: (name, size, centre, colour); cylinders lie along z when named "Barrel"/"Tube".</summary>
    public sealed record Shape(string Name, Vector3 Size, Vector3 Centre, Color Color);

    public sealed record Look(Shape[] Shapes, Vector3 Muzzle, Vector3 RightGrip, Vector3 LeftGrip);

    public static void BuildLocal(SceneObject root, Look look, string weaponName)
    {
        var weapon = root.AddComponent<LocalWeapon>();
        var model = RigParts.Child(root, "Model");
        model.Transform.LocalRotation = Quaternion.Inverse(WeaponFactory.LocalModelRotation);
        foreach (var shape in look.Shapes)
            Solid(model, shape);
        weapon.FirePosition = RigParts.Child(model, "FirePosition", look.Muzzle).Transform;
        weapon.ShotEffectsManager = WeaponEffects.AddShotEffects(root, weapon.FirePosition, weaponName, firstPerson: true);
        var laser = RigParts.Child(model, "AimingLaser", look.Muzzle);
        var line = laser.AddComponent<LineRenderer>();
        line.SetPositions([Vector3.Zero, new Vector3(0f, 0f, AimingLaserLength)]);
        line.StartWidth = 0.004f;
        line.EndWidth = 0.002f;
        line.Material = new Material("AimingLaser", LaserColor) { Unlit = true };
        laser.AddComponent<AimingLaser>();
        laser.SetActive(false);
        weapon.AimingLaser = line;
    }

    public static void BuildRemote(SceneObject root, Look look, string weaponName)
    {
        var weapon = root.AddComponent<RemoteWeapon>();
        // Seen from afar: the same shapes, a little larger, so the held weapon reads across the arena.
        var model = RigParts.Child(root, "Model");
        model.Transform.LocalScale = new Vector3(1.3f);
        foreach (var shape in look.Shapes)
            Solid(model, shape);
        weapon.FirePosition = RigParts.Child(model, "FirePosition", look.Muzzle).Transform;
        weapon.ShotEffectsManager = WeaponEffects.AddShotEffects(root, weapon.FirePosition, weaponName, firstPerson: false);
        weapon.RightHandHold = RigParts.Child(model, "RightHandHold", look.RightGrip).Transform;
        weapon.LeftHandHold = RigParts.Child(model, "LeftHandHold", look.LeftGrip).Transform;
    }

    private static void Solid(SceneObject parent, Shape shape)
    {
        var isTube = shape.Name.StartsWith("Barrel", StringComparison.Ordinal) || shape.Name.StartsWith("Tube", StringComparison.Ordinal);
        var mesh = isTube ? MeshFactory.Cylinder(shape.Size.X / 2f, shape.Size.Z) : MeshFactory.Box(shape.Size);
        var solid = RigParts.Solid(parent, shape.Name, mesh, shape.Centre, shape.Color);
        if (isTube)
            solid.Transform.LocalRotation = Rotation.Euler(90f, 0f, 0f);
    }
}
