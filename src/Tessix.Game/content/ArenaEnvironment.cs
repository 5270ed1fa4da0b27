/*
 * Turns a map definition into the scene objects for its lamps, barrels, banners and pickup stands.
 * Build creates the root, then hands Part one filtered slice of the map per category, together
 * with the method that shapes a single item. Part gathers those items under one inactive parent,
 * and the item methods use Child to place an object and Shape to give it a visible mesh. No state
 * is kept between calls; the whole result hangs from the returned root.
 */
using System.Numerics;
using Tessix.Engine;
using Tessix.Engine.Physics;
using Tessix.Engine.Rendering;
using TessixLobby.EnvironmentLoading;
using EnvironmentMarker = TessixLobby.EnvironmentLoading.Environment;

namespace TessixLobby.Content;

/// <summary>
/// The heavier parts of an arena (lamps, props, decoration, the pickups' stands) under one environment root,
/// each part stored switched off and switched on by the loader one after the other.
/// </summary>
public static class ArenaEnvironment
{
    public const string RootName = "Environment";
    public const string LampsName = "Lamps";
    public const string PropsName = "Props";
    public const string DecorationName = "Decoration";
    public const string PickupStandsName = "PickupStands";

    /// <summary>
    /// Shared by the pole's mesh, its collider and the bulb's offset, so the three stay aligned
    /// when the height changes.
    /// </summary>
    public const float LampHeight = 3f;
    public const float StandHeight = 0.08f;

    private static readonly Color lampLight = new(1f, 0.85f, 0.6f);
    /// <summary>
    /// The fallback tints are vectors because a prop's own colour is one too; Tint picks between
    /// them and converts the result.
    /// </summary>
    private static readonly Vector3 barrelColor = new(0.3f, 0.42f, 0.55f);
    private static readonly Vector3 bannerColor = new(0.62f, 0.16f, 0.14f);

    /// <summary>Builds the environment of <paramref name="map"/>; a part with nothing in it is left out.</summary>
    public static SceneObject Build(MapDefinition map)
    {
        var root = new SceneObject(RootName);
        root.AddComponent<EnvironmentMarker>();

        Part(root, LampsName, map.Props.Where(p => p.Kind == MapPropKind.Lamp), Lamp);
        Part(root, PropsName, map.Props.Where(p => p.Kind == MapPropKind.Barrel), Barrel);
        Part(root, DecorationName, map.Props.Where(p => p.Kind == MapPropKind.Banner), Banner);
        // Only waypoints that carry an item get a stand; the others leave nothing visible here.
        Part(root, PickupStandsName, map.Waypoints.Where(w => w.Item is not null), Stand);

        // Last, so its start finds every part already in place below it.
        root.AddComponent<AsyncEnvironemntLoader>();
        return root;
    }

    private static void Part<T>(SceneObject root, string name, IEnumerable<T> items, Action<SceneObject, T, int> build)
    {
        // Runs the lazy filter once, so the emptiness check and the loop work on the same items.
        var list = items.ToArray();
        if (list.Length == 0)
            return;
        var part = new SceneObject(name);
        // Keeps the part's local transform as it is, so map positions are read relative to the
        // root and the arena moves with it.
        part.Transform.SetParent(root.Transform, worldPositionStays: false);
        for (var i = 0; i < list.Length; i++)
            build(part, list[i], i);
        part.AddComponent<AsyncEnvironmentObject>();
        // Switched off only once all children and the loading component are in place; the part
        // stays hidden until something activates it.
        part.SetActive(false);
    }

    private static void Lamp(SceneObject part, MapProp prop, int index)
    {
        var lamp = Child(part, $"Lamp {index}", prop.Position, prop.Yaw);
        // The mesh is centred on its object, so half the height (1.5 of 3) puts the pole's foot at
        // the prop's position.
        var pole = Shape(lamp, "Pole", new Vector3(0f, LampHeight / 2f, 0f), MeshFactory.Cylinder(0.07f, LampHeight, 12), Tint(prop, new Vector3(0.22f, 0.23f, 0.25f)));
        // Sits on the pole, which is already raised to its middle, so the box needs no centre
        // offset.
        pole.SceneObject.AddComponent<BoxCollider>().Size = new Vector3(0.16f, LampHeight, 0.16f);
        var bulb = Shape(lamp, "Bulb", new Vector3(0f, LampHeight + 0.15f, 0f), MeshFactory.Sphere(0.22f, 12, 8), lampLight);
        bulb.Material.Unlit = true;
        // Placed on the bulb, so the light shines from 3.15 above the prop's position and follows
        // the bulb.
        var light = bulb.SceneObject.AddComponent<Light>();
        light.Type = LightType.Point;
        light.Color = lampLight;
        light.Intensity = 1.2f;
        light.Range = 14f;
    }

    private static void Barrel(SceneObject part, MapProp prop, int index)
    {
        var barrel = Child(part, $"Barrel {index}", prop.Position, prop.Yaw);
        Shape(barrel, "Body", new Vector3(0f, 0.45f, 0f), MeshFactory.Cylinder(0.35f, 0.9f, 16), Tint(prop, barrelColor));
        Shape(barrel, "Rim", new Vector3(0f, 0.9f, 0f), MeshFactory.Cylinder(0.37f, 0.04f, 16), new Color(0.2f, 0.2f, 0.22f));
        var collider = barrel.AddComponent<BoxCollider>();
        // This collider is on the barrel's root at floor level, so it has to be lifted by half of
        // 0.9 to cover the body.
        collider.Center = new Vector3(0f, 0.45f, 0f);
        collider.Size = new Vector3(0.7f, 0.9f, 0.7f);
    }

    private static void Banner(SceneObject part, MapProp prop, int index)
    {
        // The prop's position is the middle of the cloth, not a point on the floor as for lamps
        // and barrels. A banner gets no collider.
        var banner = Child(part, $"Banner {index}", prop.Position, prop.Yaw);
        Shape(banner, "Cloth", Vector3.Zero, MeshFactory.Box(new Vector3(1.2f, 2f, 0.04f)), Tint(prop, bannerColor));
        // The cloth's face lies at z 0.02 and the stripe is 0.01 thick, so an offset of 0.025
        // rests it on that face (0.02 to 0.03) instead of inside the cloth.
        Shape(banner, "Stripe", new Vector3(0f, -0.55f, 0.025f), MeshFactory.Box(new Vector3(1.2f, 0.18f, 0.01f)), new Color(0.95f, 0.8f, 0.35f));
        Shape(banner, "Rod", new Vector3(0f, 1.05f, 0f), MeshFactory.Box(new Vector3(1.5f, 0.06f, 0.06f)), new Color(0.25f, 0.22f, 0.2f));
    }

    // Flat enough to walk over, so neither players nor bots on the waypoint are stopped by it.
    private static void Stand(SceneObject part, MapWaypoint waypoint, int index)
    {
        // Named after the waypoint's id, which ties a stand to its waypoint; the index is only
        // there to match the delegate Part calls.
        var stand = Child(part, $"Stand {waypoint.Id}", waypoint.Position, waypoint.Yaw);
        Shape(stand, "Base", new Vector3(0f, StandHeight / 2f, 0f), MeshFactory.Cylinder(0.5f, StandHeight, 20), new Color(0.3f, 0.32f, 0.36f));
        // Half the disc's 0.01 thickness is added to the stand's height, so its underside meets
        // the top of the base at 0.08.
        var glow = Shape(stand, "Glow", new Vector3(0f, StandHeight + 0.005f, 0f), MeshFactory.Cylinder(0.36f, 0.01f, 20), new Color(0.98f, 0.72f, 0.2f));
        glow.Material.Unlit = true;
    }

    private static SceneObject Child(SceneObject parent, string name, Vector3 position, float yaw)
    {
        var child = new SceneObject(name);
        child.Transform.SetParent(parent.Transform, worldPositionStays: false);
        child.Transform.LocalPosition = position;
        child.Transform.LocalRotation = Rotation.Euler(0f, yaw, 0f);
        return child;
    }

    /// <summary>
    /// Each call creates its own material, which is why callers can set Unlit on the returned
    /// renderer without changing other shapes.
    /// </summary>
    private static MeshRenderer Shape(SceneObject parent, string name, Vector3 offset, Mesh mesh, Color color)
    {
        var shape = Child(parent, name, offset, 0f);
        var renderer = shape.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Material = new Material(name, color);
        return renderer;
    }

    private static Color Tint(MapProp prop, Vector3 fallback)
    {
        // A prop without a colour takes the fallback: a barrel with none becomes 0.3, 0.42, 0.55.
        var rgb = prop.Color ?? fallback;
        return new Color(rgb.X, rgb.Y, rgb.Z);
    }
}
