/*
 * Compares two physics worlds holding the same jointed body: one in which the body has moved there
 * frame by frame, and one built new at the final pose. Body builds and poses the parts,
 * AssertSameAnswers sends identical rays, sweeps and overlaps to both worlds, and AssertSameHit
 * compares each pair of results. Colliders are matched by name, because the two worlds hold
 * different objects; the names within a scene must therefore stay distinct. A separate test covers
 * a single jump that no small enlarged box could contain.
 */
using System.Numerics;
using Tessix.Engine.Physics;
using Queries = Tessix.Engine.Physics.Physics;

namespace Tessix.Engine.Tests.Physics;

/// <summary>
/// Hit zones that move every frame stay in the broad phase inside a box larger than their shape, and are re-inserted
/// only when they leave it. These tests guard that shots, explosions and sight still find exactly what a world built
/// afresh at the same poses finds, with every box tight.
/// </summary>
public sealed class MovingColliderQueryTests
{
    // A body like the game's: a root that walks and turns, a head, a torso and two swinging legs, beside a wall.
    private sealed class Body
    {
        public Body(PhysicsScene scene)
        {
            Root = new SceneObject(scene.Host, "Body").Transform;
            Head = Part<SphereCollider>("Head", new Vector3(0f, 1.6f, 0f));
            Head.Radius = 0.15f;
            var torso = Part<BoxCollider>("Torso", new Vector3(0f, 1.1f, 0f));
            torso.Size = new Vector3(0.45f, 0.6f, 0.25f);
            LeftLeg = Leg("LegLeft", -0.12f).Transform;
            RightLeg = Leg("LegRight", 0.12f).Transform;
            // The wall hangs in the scene and not under Root, so it stays put when the body moves
            // and is still seen when Root is ignored.
            scene.Box("Wall", new Vector3(0f, 1f, 6f), new Vector3(8f, 2f, 0.3f));
        }

        public Transform Root { get; }

        public SphereCollider Head { get; }

        public Transform LeftLeg { get; }

        public Transform RightLeg { get; }

        /// <summary>
        /// Head and torso follow through Root. The legs get opposite angles about their own
        /// origins, so their boxes change shape as well as place.
        /// </summary>
        public void Pose(Vector3 position, float yaw, float legSwing)
        {
            Root.SetPositionAndRotation(position, Rotation.Euler(0f, yaw, 0f));
            LeftLeg.LocalRotation = Rotation.Euler(legSwing, 0f, 0f);
            RightLeg.LocalRotation = Rotation.Euler(-legSwing, 0f, 0f);
        }

        private CapsuleCollider Leg(string name, float side)
        {
            var leg = Part<CapsuleCollider>(name, new Vector3(side, 0.8f, 0f));
            leg.Radius = 0.08f;
            leg.Height = 0.8f;
            // The object's origin is the hip at 0.8 and the capsule hangs from it down to the
            // feet, so a local rotation swings the leg instead of spinning it about its middle.
            leg.Center = new Vector3(0f, -0.4f, 0f);
            return leg;
        }

        private T Part<T>(string name, Vector3 localPosition) where T : Collider, new()
        {
            var part = new SceneObject(Root.SceneObject.Host, name);
            // The part is attached before its local position is set, so the given offset is read
            // in Root's space.
            part.Transform.SetParent(Root, worldPositionStays: false);
            part.Transform.LocalPosition = localPosition;
            return part.AddComponent<T>();
        }
    }

    [Fact]
    public void ZonesMovedInSmallStepsAnswerShotsExplosionsAndSightAsZonesPlacedAfresh()
    {
        using var moving = new PhysicsScene();
        var body = new Body(moving);
        // Read once the body has been built, so the final count is a difference and leaves out
        // earlier insertions.
        var movesBefore = moving.World.BroadPhaseMoves;
        var poses = 0;
        // Walks 3 m/s for two seconds of frames while turning and swinging the legs: most steps stay inside the
        // zones' larger boxes, some leave them.
        for (var frame = 0; frame < 120; frame++)
        {
            var t = frame / 60f;
            var pose = (Position: new Vector3(3f * t - 3f, 0f, 0.5f * MathF.Sin(t * 3f)), Yaw: 40f * t, Swing: 30f * MathF.Sin(t * 9f));
            body.Pose(pose.Position, pose.Yaw, pose.Swing);
            // Syncing on every frame makes the moving world pass through each small step. Without
            // it, nine of ten poses would be overwritten before the broad phase saw them.
            moving.World.SyncTransforms();
            // Four colliders move with each pose: head, torso and two legs. The wall is not
            // counted.
            poses += 4;
            if (frame % 10 != 9)
                continue;
            // Every tenth frame, twelve times in all, the same pose is set up in a new world that
            // has no earlier placements to carry over.
            using var fresh = new PhysicsScene();
            new Body(fresh).Pose(pose.Position, pose.Yaw, pose.Swing);
            AssertSameAnswers(fresh.World, moving.World, body.Root, $"frame {frame}");
        }

        var moves = moving.World.BroadPhaseMoves - movesBefore;
        // 120 frames × 4 parts are 480 placements, so fewer than 160 tree moves are allowed. Going
        // back into the tree on every placement would still give right answers and fail only here.
        Assert.True(moves < poses / 3, $"the zones went back into the tree {moves} times for {poses} placements");
    }

    [Fact]
    public void ZoneMovedFarInOneStepIsFoundWhereItIsNow()
    {
        using var scene = new PhysicsScene();
        var body = new Body(scene);
        body.Pose(Vector3.Zero, 0f, 0f);
        scene.World.SyncTransforms();
        // A small step comes first, so the jump starts from a zone that has already moved a little
        // since it was placed.
        body.Pose(new Vector3(0f, 0f, 0.05f), 0f, 0f);
        scene.World.SyncTransforms();
        // No sync follows this pose on purpose: the ray below has to bring the zones up to date by
        // itself.
        body.Pose(new Vector3(10f, 0f, 0f), 0f, 0f);

        Assert.True(scene.World.Raycast(new Vector3(10f, 1.6f, -5f), Vector3.UnitZ, out var hit, 20f, Queries.DefaultRaycastLayers, QueryTriggerInteraction.Ignore));
        Assert.Same(body.Head, hit.Collider);
        Assert.Equal(5f - 0.15f, hit.Distance, 3);
        // The ray ends at z = 5, short of the wall's face at 5.85, so a hit could only be a zone
        // left at the old place.
        Assert.False(scene.World.Raycast(new Vector3(0f, 1.6f, -5f), Vector3.UnitZ, out hit, 10f, Queries.DefaultRaycastLayers, QueryTriggerInteraction.Ignore));
    }

    // Rays and sweeps fanned at the body from around it, explosions around it, and sight from inside it looking past it.
    private static void AssertSameAnswers(PhysicsWorld expected, PhysicsWorld actual, Transform actualBody, string when)
    {
        var mask = Queries.DefaultRaycastLayers;
        var triggers = QueryTriggerInteraction.Ignore;
        var centre = actualBody.Position + new Vector3(0f, 1f, 0f);
        var all = new List<RaycastHit>();
        var allExpected = new List<RaycastHit>();
        var overlaps = new List<Collider>();
        var overlapsExpected = new List<Collider>();
        for (var around = 0; around < 16; around++)
        {
            var angle = around * MathF.Tau / 16f;
            for (var height = 0.2f; height < 2f; height += 0.15f)
            {
                // Subtracting 1 undoes the metre in centre, so height is measured from the body's
                // origin. The shots start 4 m out, in 16 directions 22.5° apart.
                var origin = centre + new Vector3(4f * MathF.Cos(angle), height - 1f, 4f * MathF.Sin(angle));
                foreach (var aside in (ReadOnlySpan<float>)[-0.3f, -0.1f, 0f, 0.12f, 0.25f])
                {
                    // The target is shifted at right angles to the line of sight and keeps the
                    // origin's height, so shots run level and some graze or miss the narrow parts.
                    var target = new Vector3(centre.X, origin.Y, centre.Z) + new Vector3(-MathF.Sin(angle), 0f, MathF.Cos(angle)) * aside;
                    var direction = Vector3.Normalize(target - origin);
                    var shot = $"{when}, shot from {origin} toward {target}";
                    // Arguments are evaluated from left to right, so e and a already hold the hits
                    // by the time they are passed on beside their own calls.
                    AssertSameHit(expected.Raycast(origin, direction, out var e, 50f, mask, triggers), e,
                        actual.Raycast(origin, direction, out var a, 50f, mask, triggers), a, shot);
                    AssertSameHit(expected.SphereCast(origin, 0.05f, direction, out e, 50f, mask, triggers), e,
                        actual.SphereCast(origin, 0.05f, direction, out a, 50f, mask, triggers), a, shot + " (sweep)");
                    expected.RaycastAll(origin, direction, allExpected, 50f, mask, triggers);
                    actual.RaycastAll(origin, direction, all, 50f, mask, triggers);
                    Assert.Equal(Describe(allExpected), Describe(all));
                }
            }
            // The centres circle the body at 1.2 m and rise and fall by 0.6, so a radius of 1
            // reaches different sets of parts.
            var blast = centre + new Vector3(1.2f * MathF.Cos(angle), 0.6f * MathF.Sin(angle * 3f), 1.2f * MathF.Sin(angle));
            expected.OverlapSphere(blast, 1f, overlapsExpected, Queries.AllLayers, triggers);
            actual.OverlapSphere(blast, 1f, overlaps, Queries.AllLayers, triggers);
            // Names are sorted first, because the order in which an overlap lists its colliders is
            // not part of the comparison.
            Assert.Equal(overlapsExpected.Select(c => c.Name).Order(), overlaps.Select(c => c.Name).Order());
        }
        // A body's own sight goes out through its zones to the wall.
        var eye = actualBody.Position + new Vector3(0f, 1.6f, 0f);
        // The eye lies in the middle of the head, and ignoring the body's whole hierarchy must
        // leave the wall as the first hit.
        Assert.True(actual.Raycast(eye, Vector3.UnitZ, out var seen, 50f, mask, triggers, actualBody), when);
        Assert.Equal("Wall", seen.Collider.Name);
    }

    private static void AssertSameHit(bool expectedFound, RaycastHit expected, bool actualFound, RaycastHit actual, string shot)
    {
        Assert.True(expectedFound == actualFound, $"{shot}: hit {actualFound}, afresh {expectedFound}");
        // Both worlds missed, so there is no collider to read from either hit.
        if (!expectedFound)
            return;
        Assert.True(expected.Collider.Name == actual.Collider.Name, $"{shot}: hit {actual.Collider.Name}, afresh {expected.Collider.Name}");
        Assert.True(MathF.Abs(expected.Distance - actual.Distance) < 1e-4f, $"{shot}: at {actual.Distance}, afresh {expected.Distance}");
        Assert.True(Vector3.Distance(expected.Normal, actual.Normal) < 1e-3f, $"{shot}: normal {actual.Normal}, afresh {expected.Normal}");
    }

    /// <summary>
    /// Keeps the list order, so a different sequence of hits fails as well as a different collider
    /// or a distance that differs in the fourth decimal.
    /// </summary>
    private static string Describe(List<RaycastHit> hits) =>
        string.Join(", ", hits.Select(h => $"{h.Collider.Name}@{h.Distance:F4}"));
}
