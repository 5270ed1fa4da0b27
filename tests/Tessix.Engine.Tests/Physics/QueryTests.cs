/*
 * Checks the static physics queries: rays, sphere casts and overlaps, with their filters for
 * layers, triggers and an ignored hierarchy, and the collider shapes and bounds they rest on. Each
 * test builds a PhysicsScene, places boxes at round coordinates and compares hits with distances
 * worked out from the box faces. The static calls name no world and act on the current host, so
 * the scene must exist before the first query; with two hosts alive, Enter chooses between them.
 * AssertNear is shared with the character controller tests through a static import.
 */
using System.Numerics;
using Tessix.Engine.Physics;
using Queries = Tessix.Engine.Physics.Physics;

namespace Tessix.Engine.Tests.Physics;

public sealed class QueryTests
{
    private sealed class Marker : Component;

    [Fact]
    public void RayHitsWallWithPointNormalAndDistance()
    {
        using var scene = new PhysicsScene();
        var wall = scene.Box("Wall", new Vector3(5f, 1f, 0f), new Vector3(0.2f, 2f, 4f));
        wall.SceneObject.AddComponent<Marker>();

        // The direction has length 3, yet the distance below is in metres: the near face is at 5 -
        // 0.1 = 4.9. A query that used the vector as given would report about a third of that.
        Assert.True(Queries.Raycast(new Vector3(0f, 1f, 0.5f), Vector3.UnitX * 3f, out var hit));

        Assert.Same(wall, hit.Collider);
        Assert.NotNull(hit.Collider.GetComponent<Marker>());
        Assert.Same(wall.Transform, hit.Transform);
        Assert.Null(hit.Rigidbody);
        Assert.Equal(4.9f, hit.Distance, 3);
        AssertNear(new Vector3(4.9f, 1f, 0.5f), hit.Point);
        AssertNear(-Vector3.UnitX, hit.Normal);
        // The reach ends 0.1 before the face, so the limit itself is tested and not just a ray
        // that points elsewhere.
        Assert.False(Queries.Raycast(new Vector3(0f, 1f, 0.5f), Vector3.UnitX, out _, maxDistance: 4.8f));
        Assert.False(Queries.Raycast(new Vector3(0f, 1f, 0.5f), -Vector3.UnitX, out _));

        // Asking the collider itself follows the same distance rules as asking the world,
        // including the miss when the reach is too short.
        Assert.True(wall.Raycast(new Ray(new Vector3(0f, 1f, 0.5f), Vector3.UnitX), out var own, 10f));
        Assert.Equal(4.9f, own.Distance, 3);
        Assert.False(wall.Raycast(new Ray(new Vector3(0f, 1f, 0.5f), Vector3.UnitX), out _, 4f));
    }

    [Fact]
    public void RayHitsTurnedWallOnItsFace()
    {
        using var scene = new PhysicsScene();
        // Turned 45° about y: the face toward the origin has normal (-1, 0, -1) / √2.
        scene.Box("Wall", new Vector3(4f, 0f, 4f), new Vector3(4f, 2f, 0.2f), Rotation.Euler(0f, 45f, 0f));

        Assert.True(Queries.Raycast(Vector3.Zero, new Vector3(1f, 0f, 1f), out var hit));

        AssertNear(Vector3.Normalize(new Vector3(-1f, 0f, -1f)), hit.Normal);
        // The wall's centre is √32 ≈ 5.657 away along the diagonal, and half its thickness brings
        // the face 0.1 closer, to about 5.557.
        Assert.Equal(MathF.Sqrt(32f) - 0.1f, hit.Distance, 3);
    }

    [Theory]
    [InlineData(0, false, Queries.DefaultRaycastLayers, QueryTriggerInteraction.UseGlobal, true)]
    [InlineData(Queries.IgnoreRaycastLayer, false, Queries.DefaultRaycastLayers, QueryTriggerInteraction.UseGlobal, false)]
    [InlineData(Queries.IgnoreRaycastLayer, false, Queries.AllLayers, QueryTriggerInteraction.UseGlobal, true)]
    [InlineData(8, false, ~(1 << 8), QueryTriggerInteraction.UseGlobal, false)]
    [InlineData(8, false, 1 << 8, QueryTriggerInteraction.UseGlobal, true)]
    [InlineData(0, true, Queries.DefaultRaycastLayers, QueryTriggerInteraction.UseGlobal, false)]
    [InlineData(0, true, Queries.DefaultRaycastLayers, QueryTriggerInteraction.Ignore, false)]
    [InlineData(0, true, Queries.DefaultRaycastLayers, QueryTriggerInteraction.Collide, true)]
    public void LayerMasksAndTriggersDecideWhetherTheNearBoxIsHit(int layer, bool trigger, int mask, QueryTriggerInteraction triggers, bool nearHit)
    {
        using var scene = new PhysicsScene();
        // The near box starts at x = 1.5 and the far one at 5.5. A filter that drops the near box
        // must let the query go on to the far one, not end it: with layer 8 and mask ~(1 << 8),
        // bit 8 is clear and the ray reaches Far.
        var near = scene.Box("Near", new Vector3(2f, 0f, 0f), Vector3.One, layer: layer, trigger: trigger);
        // When the mask admits layer 8 alone, the far box moves to that layer, so it stays a
        // possible hit in every case. The shift binds tighter than the comparison, so this reads
        // (1 << 8) == mask.
        var far = scene.Box("Far", new Vector3(6f, 0f, 0f), Vector3.One, layer: 1 << 8 == mask ? 8 : 0);

        Assert.True(Queries.Raycast(Vector3.Zero, Vector3.UnitX, out var hit, 100f, mask, triggers));
        Assert.Same(nearHit ? near : far, hit.Collider);

        var sphereHit = Queries.SphereCast(Vector3.Zero, 0.2f, Vector3.UnitX, out var swept, 100f, mask, triggers);
        Assert.True(sphereHit);
        Assert.Same(nearHit ? near : far, swept.Collider);

        // The small sphere lies wholly inside the near box, so the filter alone decides whether
        // the box is listed.
        var overlapping = Queries.OverlapSphere(new Vector3(2f, 0f, 0f), 0.1f, mask, triggers);
        Assert.Equal(nearHit, overlapping.Contains(near));
    }

    [Fact]
    public void A_body_looking_past_itself_meets_the_first_thing_beyond_its_own_colliders()
    {
        using var scene = new PhysicsScene();
        var body = scene.Box("Body", Vector3.Zero, new Vector3(1f, 2f, 1f));
        var arm = scene.Box("Arm", new Vector3(1f, 0f, 0f), new Vector3(1f, 0.2f, 0.2f));
        // The arm runs on from the body's face at 0.5 to 1.5, right in the ray's path. Ignoring
        // the body has to skip children too, or the arm would be the first hit.
        arm.Transform.SetParent(body.Transform);
        var other = scene.Box("Other", new Vector3(4f, 0f, 0f), Vector3.One);
        var ray = new Ray(new Vector3(-2f, 0f, 0f), Vector3.UnitX);

        Assert.True(Queries.Raycast(ray, out var plain, 100f));
        Assert.Same(body, plain.Collider);
        Assert.True(Queries.Raycast(ray, out var past, 100f, Queries.DefaultRaycastLayers, QueryTriggerInteraction.Ignore, body.Transform));
        Assert.Same(other, past.Collider);
        // Measured from the ray's start at x = -2 to the other box's face at 3.5, not from where
        // the ray leaves the ignored body.
        Assert.Equal(5.5f, past.Distance, 3);
        Assert.True(Queries.SphereCast(ray, 0.1f, out var swept, 100f, Queries.DefaultRaycastLayers, QueryTriggerInteraction.Ignore, body.Transform));
        Assert.Same(other, swept.Collider);
        Assert.True(Queries.Raycast(ray, out var pastOther, 100f, Queries.DefaultRaycastLayers, QueryTriggerInteraction.Ignore, other.Transform));
        Assert.Same(body, pastOther.Collider);
        // The reach of 5 would take in the body at 1.5 but not the other box at 5.5, so skipped
        // colliders must not count as hits.
        Assert.False(Queries.Raycast(ray, out _, 5f, Queries.DefaultRaycastLayers, QueryTriggerInteraction.Ignore, body.Transform));

        // The next plain query ignores nothing again.
        Assert.True(Queries.SphereCast(ray, 0.1f, out var again, 100f));
        Assert.Same(body, again.Collider);
    }

    [Fact]
    public void QueriesHitTriggersWhenTurnedOnForTheHost()
    {
        using var scene = new PhysicsScene();
        var trigger = scene.Box("Trigger", new Vector3(2f, 0f, 0f), Vector3.One, trigger: true);
        Assert.False(Queries.Raycast(Vector3.Zero, Vector3.UnitX, out _));

        // Changes what calls without a trigger argument do. The explicit Ignore at the end must
        // still win over it.
        Queries.QueriesHitTriggers = true;

        Assert.True(Queries.Raycast(Vector3.Zero, Vector3.UnitX, out var hit));
        Assert.Same(trigger, hit.Collider);
        Assert.False(Queries.Raycast(Vector3.Zero, Vector3.UnitX, out _, 10f, Queries.DefaultRaycastLayers, QueryTriggerInteraction.Ignore));
    }

    [Fact]
    public void RaycastAllListsEveryHitNearestFirstWithinReach()
    {
        using var scene = new PhysicsScene();
        // The boxes are created out of order, so the expected sequence has to come from sorting by
        // distance.
        var third = scene.Box("Third", new Vector3(9f, 0f, 0f), Vector3.One);
        var first = scene.Box("First", new Vector3(3f, 0f, 0f), Vector3.One);
        var second = scene.Box("Second", new Vector3(6f, 0f, 0f), Vector3.One);
        scene.Box("Aside", new Vector3(6f, 5f, 0f), Vector3.One);

        var hits = Queries.RaycastAll(Vector3.Zero, Vector3.UnitX);
        Assert.Equal([first, second, third], hits.Select(h => h.Collider));
        Assert.Equal([2.5f, 5.5f, 8.5f], hits.Select(h => MathF.Round(h.Distance, 3)));

        // A reach of 6 takes in the faces at 2.5 and 5.5 but not the one at 8.5.
        Assert.Equal(2, Queries.RaycastAll(Vector3.Zero, Vector3.UnitX, maxDistance: 6f).Length);
        // With room for a single hit, the call reports what it stored, 1, and not the three boxes
        // on the line; the stored one must be the nearest.
        var buffer = new RaycastHit[1];
        Assert.Equal(1, Queries.RaycastNonAlloc(new Ray(Vector3.Zero, Vector3.UnitX), buffer));
        Assert.Same(first, buffer[0].Collider);
    }

    [Fact]
    public void CastsStartingInsideAColliderPassThroughIt()
    {
        // A shot from inside the shooter's own body must reach what lies beyond.
        using var scene = new PhysicsScene();
        scene.Box("Body", Vector3.Zero, new Vector3(1f, 2f, 1f));
        var wall = scene.Box("Wall", new Vector3(5f, 0f, 0f), Vector3.One);

        Assert.True(Queries.Raycast(Vector3.Zero, Vector3.UnitX, out var hit));
        Assert.Same(wall, hit.Collider);
        Assert.True(Queries.SphereCast(Vector3.Zero, 0.2f, Vector3.UnitX, out var swept));
        Assert.Same(wall, swept.Collider);
        // The list form must leave out the enclosing body as well, which makes the wall the single
        // entry.
        Assert.Single(Queries.RaycastAll(Vector3.Zero, Vector3.UnitX));
    }

    [Fact]
    public void StaticCollidersFollowTheirTransformAndEnabledFlag()
    {
        using var scene = new PhysicsScene();
        var parent = new SceneObject(scene.Host, "Mover");
        var box = scene.Box("Box", new Vector3(3f, 0f, 0f), Vector3.One);
        box.Transform.SetParent(parent.Transform);
        Assert.True(Queries.Raycast(Vector3.Zero, Vector3.UnitX, out _));

        // Moving the parent moves the collider at once, without a physics step.
        parent.Transform.Position = new Vector3(0f, 0f, 5f);
        // The box now lies at z = 5, so the old line must be empty; a collider still placed at its
        // former pose would be hit here.
        Assert.False(Queries.Raycast(Vector3.Zero, Vector3.UnitX, out _));
        Assert.True(Queries.Raycast(new Vector3(0f, 0f, 5f), Vector3.UnitX, out var moved));
        Assert.Equal(2.5f, moved.Distance, 3);

        // The parent's scale stretches the box's offset from 3 to 6 and its width from 1 to 2, so
        // the near face comes to 6 - 1 = 5.
        parent.Transform.LocalScale = new Vector3(2f, 1f, 1f);
        Assert.True(Queries.Raycast(new Vector3(0f, 0f, 5f), Vector3.UnitX, out var scaled));
        Assert.Equal(5f, scaled.Distance, 3);

        box.Enabled = false;
        Assert.False(Queries.Raycast(new Vector3(0f, 0f, 5f), Vector3.UnitX, out _));
        // A disabled collider leaves the world altogether; it is not merely filtered out of
        // results.
        Assert.Equal(0, scene.World.ColliderCount);
        box.Enabled = true;
        Assert.True(Queries.Raycast(new Vector3(0f, 0f, 5f), Vector3.UnitX, out _));
        parent.SetActive(false);
        Assert.False(Queries.Raycast(new Vector3(0f, 0f, 5f), Vector3.UnitX, out _));
        // Made active again before it is destroyed, so the last miss is due to the destruction and
        // not to the inactive parent.
        parent.SetActive(true);
        box.SceneObject.DestroyImmediate();
        Assert.False(Queries.Raycast(new Vector3(0f, 0f, 5f), Vector3.UnitX, out _));
    }

    [Fact]
    public void SphereCastDownLandsOnTheFloor()
    {
        using var scene = new PhysicsScene();
        var floor = scene.Floor();

        Assert.True(Queries.SphereCast(new Vector3(1f, 3f, 2f), 0.5f, -Vector3.UnitY, out var hit, 10f));

        Assert.Same(floor, hit.Collider);
        // Distance is the path of the sphere's centre: from y = 3 down to 0.5, where the surface
        // touches the floor. The hit point lies on the floor itself, one radius further.
        Assert.Equal(2.5f, hit.Distance, 2);
        AssertNear(new Vector3(1f, 0f, 2f), hit.Point, 0.01f);
        AssertNear(Vector3.UnitY, hit.Normal);
        Assert.False(Queries.SphereCast(new Vector3(1f, 3f, 2f), 0.5f, -Vector3.UnitY, out _, 2.4f));

        // The crate's top is at y = 1, so the sphere travels 3 - 0.5 - 1 = 1.5 to it. It is
        // created after the floor and must still be listed first.
        var box = scene.Box("Crate", new Vector3(1f, 0.5f, 2f), Vector3.One);
        var all = Queries.SphereCastAll(new Vector3(1f, 3f, 2f), 0.5f, -Vector3.UnitY, 10f);
        Assert.Equal([box, floor], all.Select(h => h.Collider));
        Assert.Equal(1.5f, all[0].Distance, 2);
    }

    [Fact]
    public void OverlapSphereFindsExactlyTheCollidersItTouches()
    {
        using var scene = new PhysicsScene();
        var inside = scene.Box("Inside", new Vector3(1f, 0f, 0f), new Vector3(0.5f, 0.5f, 0.5f));
        // The box spans x = 2.5 to 3.5 across the sphere's edge at 3, so touching is enough and
        // full containment is not needed.
        var straddling = scene.Box("Straddling", new Vector3(3f, 0f, 0f), new Vector3(1f, 1f, 1f));
        // Its bounding box reaches into the sphere but its corner does not.
        scene.Box("Corner", new Vector3(2.7f, 2.7f, 0f), new Vector3(1f, 1f, 1f));
        // The Corner box's nearest corner is at (2.2, 2.2), about 3.11 from the origin and just
        // outside the radius of 3.
        scene.Box("Far", new Vector3(6f, 0f, 0f), Vector3.One);
        var sphere = new SceneObject(scene.Host, "Ball");
        sphere.Transform.Position = new Vector3(0f, -2.5f, 0f);
        var ball = sphere.AddComponent<SphereCollider>();
        // The ball's centre is 2.5 away, which is less than 3 + 0.6, so the two spheres overlap.
        ball.Radius = 0.6f;
        scene.Box("Trigger", new Vector3(0f, 1f, 0f), Vector3.One, trigger: true);

        var found = Queries.OverlapSphere(Vector3.Zero, 3f);

        // Compared as sets, since an overlap has no nearest-first order to rely on.
        Assert.Equal(new HashSet<Collider> { inside, straddling, ball }, found.ToHashSet());
        var buffer = new Collider[8];
        Assert.Equal(3, Queries.OverlapSphereNonAlloc(Vector3.Zero, 3f, buffer));
        // The same sphere with triggers included adds the trigger box to the three solid
        // colliders.
        Assert.Equal(4, Queries.OverlapSphere(Vector3.Zero, 3f, Queries.AllLayers, QueryTriggerInteraction.Collide).Length);
    }

    [Theory]
    [InlineData(0, 1.5f)] // a capsule along x, radius 0.5, height 3: its cap reaches 1.5 from the centre
    [InlineData(1, 0.5f)]
    [InlineData(2, 0.5f)]
    public void CapsuleDirectionTurnsTheCapsule(int direction, float reach)
    {
        using var scene = new PhysicsScene();
        var sceneObject = new SceneObject(scene.Host, "Capsule");
        sceneObject.Transform.Position = new Vector3(5f, 0f, 0f);
        var capsule = sceneObject.AddComponent<CapsuleCollider>();
        // Radius is left at its default, and the expected 0.5 for the y and z directions depends
        // on it. The ray runs along x, so it meets the cap at 5 - 1.5 = 3.5 in the first case and
        // the side at 4.5 in the others.
        capsule.Height = 3f;
        capsule.Direction = direction;

        Assert.True(Queries.Raycast(Vector3.Zero, Vector3.UnitX, out var hit));
        Assert.Equal(5f - reach, hit.Distance, 2);
    }

    [Fact]
    public void BoundsCoverTheTurnedScaledShapeAndGiveTheClosestPoint()
    {
        using var scene = new PhysicsScene();
        var box = scene.Box("Box", new Vector3(2f, 1f, 0f), new Vector3(1f, 1f, 2f), Rotation.Euler(0f, 90f, 0f));
        box.Center = new Vector3(0f, 0f, 0.5f);
        // Scale applies along the box's own axes before the turn, so y doubles to 2 while the
        // world extents along x and z come from the local z and x sizes, 2 and 1.
        box.Transform.LocalScale = new Vector3(1f, 2f, 1f);

        // Turned 90° about y the box's local z runs along world x; its centre is shifted by 0.5 along it.
        var bounds = box.Bounds;
        AssertNear(new Vector3(2.5f, 1f, 0f), bounds.Center);
        AssertNear(new Vector3(2f, 2f, 1f), bounds.Size);
        // The bounds run from x = 1.5 to 3.5, so a point outside is clamped to the face. A point
        // already inside, as in the next check, comes back unchanged.
        AssertNear(new Vector3(1.5f, 1f, 0f), box.ClosestPointOnBounds(new Vector3(-3f, 1f, 0f)));
        AssertNear(new Vector3(2.2f, 1.3f, 0.1f), box.ClosestPointOnBounds(new Vector3(2.2f, 1.3f, 0.1f)));

        var sphere = new SceneObject(scene.Host, "Ball").AddComponent<SphereCollider>();
        sphere.Radius = 0.5f;
        AssertNear(new Vector3(-0.5f, 0f, 0f), sphere.ClosestPointOnBounds(new Vector3(-4f, 0f, 0f)));
    }

    [Theory]
    [InlineData("box")]
    [InlineData("sphere")]
    [InlineData("capsule")]
    [InlineData("scale")]
    public void AColliderOfInvalidSizeWarnsAndBlocksNothing(string kind)
    {
        using var scene = new PhysicsScene();
        var sceneObject = new SceneObject(scene.Host, "Broken");
        sceneObject.Transform.Position = new Vector3(3f, 0f, 0f);
        // The "scale" case falls through to a capsule here, and the guards in the second switch
        // then send it to the default branch, which breaks the transform instead of the shape.
        Collider collider = kind switch
        {
            "box" => sceneObject.AddComponent<BoxCollider>(),
            "sphere" => sceneObject.AddComponent<SphereCollider>(),
            _ => sceneObject.AddComponent<CapsuleCollider>(),
        };
        // The collider must be hit while its sizes are still the defaults; otherwise the miss
        // further down would prove nothing.
        Assert.True(Queries.Raycast(Vector3.Zero, Vector3.UnitX, out _));

        switch (collider)
        {
            case BoxCollider box when kind == "box":
                box.Size = new Vector3(1f, 0f, 1f);
                break;
            case SphereCollider sphere:
                sphere.Radius = -1f;
                break;
            case CapsuleCollider capsule when kind == "capsule":
                // NaN fails every ordered comparison, so a check for radius <= 0 alone would let
                // this value through.
                capsule.Radius = float.NaN;
                break;
            default:
                sceneObject.Transform.LocalScale = Vector3.Zero;
                break;
        }

        Assert.False(Queries.Raycast(Vector3.Zero, Vector3.UnitX, out _));
        var warning = Assert.Single(scene.Host.Log.Entries, e => e.Level == LogLevel.Warning);
        Assert.Contains("on 'Broken' has an invalid size", warning.Text);
        // The collider stays invalid across another step, and the log must still hold one warning
        // rather than gain one per sync.
        scene.Host.Step(0.1f);
        Assert.Single(scene.Host.Log.Entries, e => e.Level == LogLevel.Warning);
    }

    [Fact]
    public void ScreenPointOfAWorldPointComesFromTheCamera()
    {
        using var scene = new PhysicsScene();
        var camera = new SceneObject(scene.Host, "Camera").AddComponent<Tessix.Engine.Rendering.Camera>();
        var wall = scene.Box("Wall", new Vector3(0f, 0f, 10f), new Vector3(4f, 4f, 0.2f));
        // The camera keeps its default pose at the origin, so the middle of the screen looks along
        // +z at the wall. Projecting the hit back has to return the same pixel, which ties the two
        // conversions together.
        Assert.True(Queries.Raycast(camera.ScreenPointToRay(new Vector2(scene.Host.Screen.Width / 2f, scene.Host.Screen.Height / 2f)), out var hit));
        var screen = camera.WorldToScreenPoint(hit.Point);
        Assert.Equal(scene.Host.Screen.Width / 2f, screen.X, 1);
        Assert.Equal(scene.Host.Screen.Height / 2f, screen.Y, 1);
        Assert.Same(wall, hit.Collider);
    }

    [Fact]
    public void EachHostHasItsOwnPhysicsWorld()
    {
        using var first = new PhysicsScene();
        using var second = new PhysicsScene();
        var wall = first.Box("Wall", new Vector3(3f, 0f, 0f), Vector3.One);

        // Enter makes a host current until the returned object is disposed, so the same static ray
        // is asked first of the empty world and then of the one with the wall.
        using (second.Host.Enter())
            Assert.False(Queries.Raycast(Vector3.Zero, Vector3.UnitX, out _));
        using (first.Host.Enter())
        {
            Assert.True(Queries.Raycast(Vector3.Zero, Vector3.UnitX, out var hit));
            Assert.Same(wall, hit.Collider);
        }
        Assert.NotSame(first.World, second.World);
    }

    /// <summary>
    /// Compares the length of the difference, so the tolerance covers the three axes together.
    /// Callers widen it where contact skin or settling shifts the result.
    /// </summary>
    internal static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}
