using System.Numerics;
using Tessix.Engine;
using Tessix.Engine.Physics;
using Tessix.Engine.Rendering;
using Tessix.Netcode;
using TessixLobby.Weapons;

namespace TessixLobby.Content;

/// <summary>
/// The weapon pickups the maps name at their waypoints ("ItemRifle", "ItemShotgun", "ItemLauncher"): the weapon's
/// third-person model, twice its size, spinning above a glowing disc, in a trigger a walking player touches.
/// </summary>
public static class PickupTemplates
{
    /// <summary>How high above its waypoint a pickup floats: at the height of a walking player's hips.</summary>
    public const float HeightAboveWaypoint = 0.9f;

    public const float TouchRadius = 0.6f;

    private static readonly Color DiscColor = new(0.3f, 0.9f, 1f, 0.6f);

    public static string ItemName(string weapon) => "Item" + weapon;

    public static void Register(TemplateRegistry templates)
    {
        foreach (var weapon in WeaponRoster.Names)
        {
            var name = ItemName(weapon);
            if (!templates.Contains(name))
                templates.Register(name, root => Build(root, weapon));
        }
    }

    private static void Build(SceneObject root, string weapon)
    {
        root.Name = ItemName(weapon);
        root.Tag = ItemWeapon.ItemTag;
        root.AddComponent<NetworkView>();
        var touch = root.AddComponent<SphereCollider>();
        touch.Radius = TouchRadius;
        touch.IsTrigger = true;
        var item = root.AddComponent<ItemWeapon>();
        item.WeaponName = weapon;
        item.Label = weapon;

        var model = RigParts.Child(root, "Model");
        model.Transform.LocalScale = new Vector3(2f);
        if (root.Host.Templates.Find(WeaponRoster.RemoteModelName(weapon)) is { } look)
        {
            var shown = root.Host.Objects.Instantiate(look, model.Transform);
            shown.Transform.SetLocalPositionAndRotation(new Vector3(0f, 0f, -0.2f), Quaternion.Identity);
        }
        item.TransformModel = model.Transform;
        var disc = RigParts.Solid(root, "Disc", MeshFactory.Cylinder(0.35f, 0.02f), new Vector3(0f, -0.55f, 0f), DiscColor);
        disc.GetComponent<MeshRenderer>()!.Material.Unlit = true;
    }
}
