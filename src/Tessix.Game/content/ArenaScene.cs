/*
 * Turns a map definition into scene objects in code. Register hands the scene host a definition
 * whose callback runs Build with that map, so the map is read when the callback runs, not at
 * registration. Build sets the global render colours and the sun, then creates the blocks, the
 * start points and the waypoint graph, each under its own root object. Pickups and environment
 * come last, from ArenaPickups and ArenaEnvironment, which get the same map.
 */
using System.Numerics;
using Tessix.Engine;
using Tessix.Engine.Physics;
using Tessix.Engine.Rendering;
using TessixLobby.Bots;
using TessixLobby.Core;
using TessixLobby.Weapons;

namespace TessixLobby.Content;

/// <summary>
/// An arena scene built from its map: lit, coloured box geometry with box colliders, the map's start points (each a
/// <see cref="TessixStartPosition"/>), its waypoints (the bots' graph) with their pickups, and its environment
/// (lamps, props, decoration, pickup stands) switched on part by part.
/// </summary>
public static class ArenaScene
{
    public const string StartPointName = "StartPoint";
    public const string WaypointName = "Waypoint";

    public static void Register(EngineHost host, MapDefinition map) =>
        host.Scenes.Register(new SceneDefinition(map.SceneName, map.BuildIndex, _ => Build(map)));

    public static void Build(MapDefinition map)
    {
        RenderSettings.ClearColor = new Color(map.SkyColor.X, map.SkyColor.Y, map.SkyColor.Z);
        RenderSettings.AmbientColor = new Color(0.4f, 0.4f, 0.45f);

        var sun = new SceneObject("Sun");
        sun.Transform.Rotation = Rotation.Euler(55f, 35f, 0f);
        sun.AddComponent<Light>().Intensity = 1f;

        var geometry = new SceneObject("Geometry");
        // One counter runs across all block kinds, so a number is unique in the scene but the
        // numbers within one kind can have gaps.
        var index = 0;
        foreach (var block in map.Blocks)
        {
            var box = new SceneObject($"{block.Kind} {index++}");
            box.Transform.SetParent(geometry.Transform, worldPositionStays: false);
            box.Transform.LocalPosition = block.Position;
            box.Transform.LocalRotation = Rotation.Euler(block.EulerAngles.X, block.EulerAngles.Y, block.EulerAngles.Z);
            var renderer = box.AddComponent<MeshRenderer>();
            // The size goes into both the mesh and the collider while the object's scale is left
            // alone, so what is drawn and what is hit stay the same box. Change the two together.
            renderer.Mesh = MeshFactory.Box(block.Size);
            renderer.Material = new Material(block.Kind.ToString(), new Color(block.Color.X, block.Color.Y, block.Color.Z));
            box.AddComponent<BoxCollider>().Size = block.Size;
            box.AddComponent<ExplosionTrigger>();
        }

        var starts = new SceneObject("StartPoints");
        foreach (var start in map.StartPoints)
        {
            var point = new SceneObject(StartPointName);
            point.Transform.SetParent(starts.Transform, worldPositionStays: false);
            point.Transform.LocalPosition = start.Position;
            // Only yaw is taken from the map, so a start point always stands upright.
            point.Transform.LocalRotation = Rotation.Euler(0f, start.Yaw, 0f);
            point.AddComponent<TessixStartPosition>();
        }

        BuildWaypoints(map);
        ArenaPickups.Attach(map);
        ArenaEnvironment.Build(map);
    }

    /// <summary>The bots' walking graph: one <see cref="Waypoint"/> per map waypoint, linked as the map says, naming its pickup.</summary>
    private static void BuildWaypoints(MapDefinition map)
    {
        var root = new SceneObject("Waypoints");
        // Maps each waypoint id to its component for linking below. Ids are compared by exact case
        // and must be unique, since a repeated id replaces the earlier entry.
        var nodes = new Dictionary<string, Waypoint>(StringComparer.Ordinal);
        foreach (var waypoint in map.Waypoints)
        {
            var node = new SceneObject(WaypointName + " " + waypoint.Id);
            node.Transform.SetParent(root.Transform, worldPositionStays: false);
            node.Transform.LocalPosition = waypoint.Position;
            node.Transform.LocalRotation = Rotation.Euler(0f, waypoint.Yaw, 0f);
            var component = node.AddComponent<Waypoint>();
            if (waypoint.Item is { } item)
            {
                // A pickup name with no registered template leaves the field null and logs a
                // warning; the waypoint still joins the graph.
                component.ItemWeaponTemplate = root.Host.Templates.Find(item);
                if (component.ItemWeaponTemplate is null)
                    Log.Warning($"Waypoint '{waypoint.Id}' of {map.MapName} names the pickup '{item}', which does not exist");
            }
            nodes[waypoint.Id] = component;
        }
        // Links need a second pass because a waypoint may link to one listed after it. A link to
        // an id the map lacks throws KeyNotFoundException and stops the build. Links are stored in
        // one direction, so a two-way path must be listed on both waypoints.
        foreach (var waypoint in map.Waypoints)
            nodes[waypoint.Id].ConnectedWaypoints = [.. waypoint.Links.Select(link => nodes[link])];
    }
}
