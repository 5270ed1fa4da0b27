/*
 * Proves each shipped map's waypoints usable in two ways. The first test works on the links alone
 * and searches outward from each waypoint. The second builds the arena and sends a walker along
 * each link and from each start point, gathering failures and the names of the blocks underfoot,
 * then compares those names with the arena's floors and ramps. A walk sets the goal, steps the
 * engine, and the movement component asks back for its direction through a callback.
 */
using System.Numerics;
using Tessix.Engine;
using Tessix.Engine.Physics;
using TessixLobby.Content;
using TessixLobby.Player;

namespace Tessix.Game.Tests.Content;

/// <summary>
/// The bots' walking graph of every shipped map, checked in the built arena with the players' own mover: a bot
/// can get from any waypoint to any other, every edge can be walked, every spawn point's nearest waypoint can be
/// walked to, and the walks cover every floor and ramp.
/// </summary>
public sealed class WaypointGraphTests
{
    /// <summary>
    /// Sets both the walker's speed and the time a walk is allowed.
    /// </summary>
    private const float WalkSpeed = 3f;
    /// <summary>
    /// Measured on the flat, in the same units as the map; height is judged separately on arrival.
    /// </summary>
    private const float ReachDistance = 0.5f;

    /// <summary>
    /// Only names are handed to the theories, and each test loads its map again by name, so two
    /// maps with the same name would make Single throw.
    /// </summary>
    public static TheoryData<string> MapNames() => [.. MapLibrary.LoadAll().Select(m => m.MapName)];

    [Theory]
    [MemberData(nameof(MapNames))]
    public void Every_waypoint_is_reachable_from_every_other(string mapName)
    {
        var map = MapLibrary.LoadAll().Single(m => m.MapName == mapName);
        Assert.NotEmpty(map.Waypoints);
        var links = map.Waypoints.ToDictionary(w => w.Id, w => w.Links);
        // Links are one-way, so one search is not enough: with a link from a to b and none back,
        // the search from a succeeds and the one from b fails.
        foreach (var from in map.Waypoints)
        {
            var reached = new HashSet<string> { from.Id };
            var open = new Queue<string>([from.Id]);
            while (open.TryDequeue(out var id))
            {
                foreach (var next in links[id])
                {
                    // Add returns false for an id already seen, which keeps loops in the graph
                    // from running for ever.
                    if (reached.Add(next))
                        open.Enqueue(next);
                }
            }
            var missing = map.Waypoints.Select(w => w.Id).Where(id => !reached.Contains(id)).ToArray();
            Assert.True(missing.Length == 0, $"{mapName}: from '{from.Id}' a bot never reaches {string.Join(", ", missing)}");
        }
    }

    [Theory]
    [MemberData(nameof(MapNames))]
    public void Every_edge_and_every_way_from_a_spawn_point_is_walkable_and_the_walks_cover_the_floors_and_ramps(string mapName)
    {
        var map = MapLibrary.LoadAll().Single(m => m.MapName == mapName);
        using var arena = new WalkArena(map);
        // Shared by all the walks, so a block counts as covered whichever walk crossed it.
        var walked = new HashSet<string>();
        var failures = new List<string>();
        foreach (var from in map.Waypoints)
        {
            foreach (var link in from.Links)
            {
                var to = map.Waypoints.Single(w => w.Id == link);
                // Failures are collected instead of asserted at once, so one run lists all the bad
                // links of a map.
                if (arena.Walk(from.Position, to.Position, walked) is { } failure)
                    failures.Add($"'{from.Id}' to '{to.Id}': {failure}");
            }
        }
        foreach (var start in map.StartPoints)
        {
            // A bot heads for the nearest waypoint by straight-line distance, the first of equals.
            var nearest = map.Waypoints.MinBy(w => Vector3.Distance(w.Position, start.Position))!;
            if (arena.Walk(start.Position, nearest.Position, walked) is { } failure)
                failures.Add($"start {start.Position} to its nearest waypoint '{nearest.Id}': {failure}");
        }
        Assert.True(failures.Count == 0, $"{mapName}:\n{string.Join("\n", failures)}");

        var unwalked = arena.WalkableBlocks.Where(b => !walked.Contains(b)).ToArray();
        Assert.True(unwalked.Length == 0, $"{mapName}: no edge walks over {string.Join(", ", unwalked)}");
    }

    /// <summary>The arena built from its map in a headless host, with one walker that is the players' mover and character controller.</summary>
    private sealed class WalkArena : IDisposable
    {
        private readonly EngineHost host;
        private readonly SceneObject walker;
        private readonly CharacterController controller;
        private readonly TessixPlayerMovement movement;
        /// <summary>
        /// Toward reads this while the host steps, so it must be set before the first step of a
        /// walk.
        /// </summary>
        private Vector3 goal;

        public WalkArena(MapDefinition map)
        {
            host = new EngineHost(new HostOptions { PreferencesPath = Path.Combine(Path.GetTempPath(), "tessix-tests", Guid.NewGuid() + ".json"), RandomSeed = 1 });
            using (host.Enter())
            {
                ArenaScene.Build(map);
                // Blocks are known by name only; blocks sharing a name count as covered once any
                // of them is walked on.
                WalkableBlocks = host.Objects.FindObjectsOfType<BoxCollider>()
                    .Where(b => b.SceneObject.Name.StartsWith("Floor", StringComparison.Ordinal) || b.SceneObject.Name.StartsWith("Ramp", StringComparison.Ordinal))
                    .Select(b => b.SceneObject.Name).ToArray();
                walker = new SceneObject("Walker");
                controller = walker.AddComponent<CharacterController>();
                controller.Height = ArenaPlayerParts.BodyHeight;
                controller.Radius = ArenaPlayerParts.BodyRadius;
                // Raising the centre by half the height puts the transform at the feet, so
                // positions compare directly with waypoints on the ground.
                controller.Center = new Vector3(0f, ArenaPlayerParts.BodyHeight / 2f, 0f);
                movement = walker.AddComponent<TessixPlayerMovement>();
                movement.GetInputClbk = Toward;
                // With no rotation, the direction from Toward is taken along the world's axes.
                movement.GetOrientationClbk = () => Quaternion.Identity;
            }
        }

        public IReadOnlyList<string> WalkableBlocks { get; }

        /// <summary>Walks from one place to another at a bot's pace; null when it arrives in time on the right level, else what went wrong.</summary>
        public string? Walk(Vector3 from, Vector3 to, ISet<string> walkedOn)
        {
            using (host.Enter())
            {
                // Starts slightly above the ground so that the body does not begin inside the
                // floor.
                walker.Transform.Position = from + new Vector3(0f, 0.05f, 0f);
                // The walker is reused, so speed left from the last walk, such as a fall, must not
                // carry over.
                movement.moveDir = Vector3.Zero;
                // Tells physics about the jump to the new place before the first step.
                Physics.SyncTransforms();
            }
            goal = to;
            var distance = Flat(to - from).Length();
            // Half as much again as the ideal time, plus two seconds: 9 units at speed 3 allow 3 *
            // 1.5 + 2 = 6.5 s.
            var allowed = distance / WalkSpeed * 1.5f + 2f;
            var dt = 1f / 60f;
            for (var t = 0f; t < allowed; t += dt)
            {
                host.Step(dt);
                using (host.Enter())
                {
                    var position = walker.Transform.Position;
                    if (position.Y < -1f)
                        return $"fell through the floor at {position}";
                    // The ray starts 0.5 above the feet and is 1 long, so it finds ground down to
                    // 0.5 below them. A hit on the walker itself is not recorded.
                    if (Physics.Raycast(position + new Vector3(0f, 0.5f, 0f), -Vector3.UnitY, out var ground, 1f) && ground.Collider.SceneObject != walker)
                        walkedOn.Add(ground.Collider.SceneObject.Name);
                    // Being near on the flat ends the walk either way: standing at height 0
                    // beneath a goal at height 2 is a failure, not an arrival.
                    if (Flat(to - position).Length() <= ReachDistance)
                        return MathF.Abs(position.Y - to.Y) < 0.3f ? null : $"arrived at the wrong height {position.Y}";
                }
            }
            return $"not there after {allowed:0.0} s, stopped at {In(() => walker.Transform.Position)}";
        }

        public void Dispose() => host.Dispose();

        private Vector2 Toward(out float speed, out float sideSpeed)
        {
            speed = WalkSpeed;
            sideSpeed = WalkSpeed;
            var d = Flat(goal - walker.Transform.Position);
            // Within a thousandth of a unit the walker stops, because normalising a zero vector
            // would give NaN.
            return d.LengthSquared() > 1e-6f ? Vector2.Normalize(new Vector2(d.X, d.Z)) : Vector2.Zero;
        }

        /// <summary>
        /// The loop has already left the host when the timeout message is made, so reading the
        /// position needs entering it again.
        /// </summary>
        private T In<T>(Func<T> read)
        {
            using (host.Enter())
                return read();
        }
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
