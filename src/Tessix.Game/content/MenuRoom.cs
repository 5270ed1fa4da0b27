/*
 * Builds the scenery of the menu scene from plain boxes and point lights. Build sets the global
 * sky and ambient colours, then places a ring of parapet pieces with lamps, two planters and a
 * ring of distant towers, all under one "Terrace" object. Box creates every solid piece. Each call
 * adds a complete new terrace, so one call per scene is enough.
 */
using System.Numerics;
using Tessix.Engine;
using Tessix.Engine.Rendering;

namespace TessixLobby.Content;

/// <summary>
/// The terrace around the spectator in the menu scene: a parapet with lamp posts ringing the deck, planters,
/// and a skyline of towers beyond it under a dusk sky.
/// </summary>
public static class MenuRoom
{
    private const float ParapetRadius = 11f;

    public static void Build()
    {
        RenderSettings.ClearColor = new Color(0.16f, 0.17f, 0.27f);
        RenderSettings.AmbientColor = new Color(0.38f, 0.37f, 0.45f);

        var root = new SceneObject("Terrace");
        var stone = new Material("Parapet", new Color(0.55f, 0.52f, 0.5f));
        // Unlit, so the lamp heads keep their full colour whatever light falls on them.
        var lamp = new Material("Lamp", new Color(1f, 0.85f, 0.55f)) { Unlit = true };
        var planter = new Material("Planter", new Color(0.35f, 0.27f, 0.22f));
        var hedge = new Material("Hedge", new Color(0.22f, 0.42f, 0.25f));

        const int segments = 16;
        // The circumference divided by 16 gives about 4.32 units per piece; the extra 0.05 at the
        // box below lets neighbours overlap and closes the seams.
        var segmentLength = 2f * MathF.PI * ParapetRadius / segments;
        for (var i = 0; i < segments; i++)
        {
            var yaw = i * 360f / segments;
            // Positions are laid out straight ahead along z and then turned, so each piece keeps
            // its broad side facing the centre.
            var turn = Rotation.Euler(0f, yaw, 0f);
            Box(root, "Parapet", Rotation.Rotate(turn, new Vector3(0f, 0.5f, ParapetRadius)), new Vector3(segmentLength + 0.05f, 1f, 0.4f), stone, turn);
            // Only even segments go on to get a lamp, which makes eight of them, 45 degrees apart.
            if (i % 2 == 1)
                continue;
            var post = Rotation.Rotate(turn, new Vector3(0f, 0f, ParapetRadius - 0.6f));
            Box(root, "LampPost", post + new Vector3(0f, 1.3f, 0f), new Vector3(0.12f, 2.6f, 0.12f), stone, turn);
            Box(root, "Lamp", post + new Vector3(0f, 2.7f, 0f), new Vector3(0.3f, 0.3f, 0.3f), lamp, turn);
            var light = new SceneObject("LampLight");
            light.Transform.SetParent(root.Transform, worldPositionStays: false);
            // Placed near the middle of the lamp head, which spans heights 2.55 to 2.85.
            light.Transform.Position = post + new Vector3(0f, 2.6f, 0f);
            var point = light.AddComponent<Light>();
            point.Type = LightType.Point;
            point.Color = new Color(1f, 0.8f, 0.55f);
            point.Intensity = 0.8f;
            point.Range = 7f;
        }

        foreach (var side in new[] { -1f, 1f })
        {
            var at = new Vector3(side * 6.5f, 0f, 7f);
            Box(root, "Planter", at + new Vector3(0f, 0.35f, 0f), new Vector3(1.6f, 0.7f, 1.6f), planter, Quaternion.Identity);
            // The hedge begins at 0.65 while the planter ends at 0.7, so it sits slightly sunk
            // into it and leaves no gap.
            Box(root, "Hedge", at + new Vector3(0f, 1.0f, 0f), new Vector3(1.3f, 0.7f, 1.3f), hedge, Quaternion.Identity);
        }

        // Towers well beyond the parapet, so the terrace reads as high above a city.
        var random = new Random(7);
        for (var i = 0; i < 28; i++)
        {
            // Towers stand about 12.9 degrees apart, shifted by -5 to 4 whole degrees since the
            // upper bound of Next is exclusive.
            var yaw = i * 360f / 28 + random.Next(-5, 5);
            var distance = 30f + random.Next(0, 25);
            var height = 6f + random.Next(0, 22);
            var width = 3f + random.Next(0, 5);
            var shade = 0.2f + random.Next(0, 15) / 100f;
            // Each tower needs its own material because its shade differs; the slightly stronger
            // blue suits the dusk sky.
            var tower = new Material("Tower", new Color(shade, shade + 0.02f, shade + 0.08f));
            var turn = Rotation.Euler(0f, yaw, 0f);
            // Half the height minus 4 puts every tower's base at -4, below the terrace, whatever
            // its height.
            Box(root, "Tower", Rotation.Rotate(turn, new Vector3(0f, height / 2f - 4f, distance)), new Vector3(width, height, width), tower, turn);
        }
    }

    private static void Box(SceneObject parent, string name, Vector3 position, Vector3 size, Material material, Quaternion rotation)
    {
        var box = new SceneObject(name);
        box.Transform.SetParent(parent.Transform, worldPositionStays: false);
        box.Transform.Position = position;
        box.Transform.Rotation = rotation;
        var renderer = box.AddComponent<MeshRenderer>();
        // The size goes into the mesh itself, so the transform needs only position and rotation
        // and no scale.
        renderer.Mesh = MeshFactory.Box(size);
        renderer.Material = material;
    }
}
