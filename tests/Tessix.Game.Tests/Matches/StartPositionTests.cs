/*
 * Checks the start positions from two sides: how the model hands them out, and whether the shipped
 * maps place them well. The first test builds bare scene objects with a start component and asks
 * the model for the next one. The second works on the map data alone, without a running game, and
 * measures distances, directions and overlaps with the blocks.
 */
using System.Numerics;
using Tessix.Engine;
using Tessix.Testing;
using TessixLobby.Content;
using TessixLobby.Core;
using static Tessix.Testing.GameRig;

namespace Tessix.Game.Tests.Matches;

public sealed class StartPositionTests
{
    [Fact]
    public void Start_positions_are_handed_out_in_turn_and_a_destroyed_one_drops_out()
    {
        using var rig = new GameRig(withServer: false);
        var game = rig.AddGame("solo");
        In(game, () =>
        {
            var model = Model(game);
            // With no start registered the answer is null, not an exception.
            Assert.Null(model.GetStartPosition());
            Start("A");
            var second = Start("B");
            Start("C");
            string Next() => model.GetStartPosition()?.SceneObject.Name ?? "none";

            Assert.Equal(["A", "B", "C", "A"], new[] { Next(), Next(), Next(), Next() });
            // Destroyed at once, so the next request in the same call already runs without it. The
            // turn had just given A, so B would be next and C takes its place.
            second.DestroyImmediate();
            Assert.Equal(["C", "A", "C"], new[] { Next(), Next(), Next() });
        });
    }

    private static SceneObject Start(string name)
    {
        var start = new SceneObject(name);
        start.AddComponent<TessixStartPosition>();
        return start;
    }

    /// <summary>
    /// One case per map, passed by name, so a failure names its map; the test looks the map up
    /// again.
    /// </summary>
    public static TheoryData<string> Maps() => [.. MapLibrary.LoadAll().Select(m => m.MapName)];

    [Theory]
    [MemberData(nameof(Maps))]
    public void Every_map_has_six_start_positions_apart_on_open_ground_facing_into_the_arena(string mapName)
    {
        var map = MapLibrary.LoadAll().Single(m => m.MapName == mapName);
        var starts = map.StartPoints;

        Assert.Equal(6, starts.Count);
        for (var i = 0; i < starts.Count; i++)
        {
            // Starting at i + 1 compares each pair once, 15 pairs for six starts.
            for (var j = i + 1; j < starts.Count; j++)
                Assert.True(Vector3.Distance(starts[i].Position, starts[j].Position) >= 3f, $"{mapName}: starts {i} and {j} are too close");
            var start = starts[i];
            var forward = Vector3.Transform(Vector3.UnitZ, Rotation.Euler(0f, start.Yaw, 0f));
            var toCentre = Vector3.Normalize(new Vector3(-start.Position.X, 0f, -start.Position.Z));
            // Both vectors are level and of length one, so 0.7 allows about 45 degrees to either
            // side of the centre.
            Assert.True(Vector3.Dot(forward, toCentre) > 0.7f, $"{mapName}: start {i} faces away from the arena");
            // A standing player (0.3 m around, 1.8 m tall) fits there: no wall or crate overlaps it.
            Assert.DoesNotContain(map.Blocks.Where(b => b.Kind != MapBlockKind.Floor || b.Position.Y > 0f), block =>
                Overlaps(block, start.Position + new Vector3(0f, 0.9f, 0f), new Vector3(0.3f, 0.9f, 0.3f)));
            // A thin slab around the feet, 5 cm up and down, must meet a floor block, so a start
            // can neither hang in the air nor lie deep below the floor's top.
            Assert.Contains(map.Blocks, block => block.Kind == MapBlockKind.Floor && Overlaps(block, start.Position, new Vector3(0.3f, 0.05f, 0.3f)));
            // The first metres ahead are open at eye height: a player does not start with its nose at a wall.
            for (var metres = 0.5f; metres <= 2.5f; metres += 0.5f)
            {
                var ahead = start.Position + forward * metres + new Vector3(0f, 1.6f, 0f);
                Assert.DoesNotContain(map.Blocks, block => Overlaps(block, ahead, new Vector3(0.1f)));
            }
        }
    }

    // The block's box against a box around a point: the block's rotation is taken as its bounding box.
    private static bool Overlaps(MapBlock block, Vector3 centre, Vector3 halfSize)
    {
        // Each half axis of the block is rotated and the absolute parts are added up, which gives
        // half the size of its bounding box. Half sizes 2 and 1 in X and Z, turned 45 degrees
        // about Y, give 1.41 + 0.71 = 2.12 on both axes.
        var rotation = Rotation.Euler(block.EulerAngles.X, block.EulerAngles.Y, block.EulerAngles.Z);
        var half = block.Size / 2f;
        var extent = Vector3.Zero;
        foreach (var axis in new[] { Vector3.UnitX * half.X, Vector3.UnitY * half.Y, Vector3.UnitZ * half.Z })
            extent += Vector3.Abs(Vector3.Transform(axis, rotation));
        var gap = Vector3.Abs(block.Position - centre) - extent - halfSize;
        // The boxes overlap only if the gap is negative on all three axes. Boxes that just touch
        // have a gap of 0 and do not count.
        return gap.X < 0f && gap.Y < 0f && gap.Z < 0f;
    }
}
