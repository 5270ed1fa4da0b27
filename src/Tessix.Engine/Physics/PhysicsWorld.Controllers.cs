using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using static Tessix.Engine.Physics.PhysicsMath;

namespace Tessix.Engine.Physics;

public sealed partial class PhysicsWorld
{
    private CharacterController? movingController;
    private DynamicTree.SweepCastFilterPre controllerPre = null!;

    private static readonly Comparison<IDynamicTreeProxy> byColliderId = static (a, b) => IdOf(a).CompareTo(IdOf(b));

    private static int IdOf(IDynamicTreeProxy proxy) => proxy is IColliderShape shape ? shape.Owner.Id : int.MaxValue;

    private void CreateControllerFilters() => controllerPre = BlocksController;

    // A controller is blocked by solid colliders that are not part of its own object or its children.
    private bool BlocksController(IDynamicTreeProxy proxy)
    {
        if (proxy is not IColliderShape shape)
            return false;
        var c = shape.Owner;
        return !c.IsTrigger && c != movingController && !IsWithin(c.Transform, movingController!.Transform);
    }

    /// <summary>Sweeps an upright capsule from <paramref name="center"/> along a unit direction.</summary>
    internal bool SweepController(CharacterController controller, Vector3 center, float radius, float halfLength, Vector3 direction, float distance, out ControllerSweep sweep)
    {
        sweep = default;
        movingController = controller;
        var position = ToJitter(center);
        var d = ToJitter(direction);
        var orientation = JQuaternion.Identity;
        var found = Tree.SweepCastCapsule(radius, halfLength, orientation, position, d, distance, controllerPre, null,
            out var proxy, out _, out var pointB, out var normal, out var lambda);
        movingController = null;
        if (!found || proxy is not IColliderShape shape)
            return false;
        var surface = -ToNumerics(normal);
        var startsInside = IsZero(normal);
        if (!startsInside)
            surface = Vector3.Normalize(surface);
        sweep = new ControllerSweep(shape.Owner, ToNumerics(pointB), surface, lambda, startsInside);
        return true;
    }

    /// <summary>
    /// Pushes an upright capsule out of everything it overlaps or comes nearer to than <paramref name="gap"/>.
    /// True when it had to move.
    /// </summary>
    internal bool Depenetrate(CharacterController controller, ref Vector3 center, float radius, float halfLength, float gap)
    {
        // Only what comes nearer than half the gap counts, and it is pushed back to the whole gap: a
        // controller resting at its gap must not be "pushed" (and searched again) on every move.
        var margin = gap * 0.5f;
        var support = new CapsuleSupport(radius + margin, halfLength);
        var reach = new Vector3(radius + margin, halfLength + radius + margin, radius + margin);
        var identity = JQuaternion.Identity;
        var movedAtAll = false;
        movingController = controller;
        for (var pass = 0; pass < 4; pass++)
        {
            var moved = false;
            candidates.Clear();
            var box = new JBoundingBox(ToJitter(center - reach), ToJitter(center + reach));
            Tree.Query(candidates, box);
            // Each push moves the capsule for the next test, so the order counts: the colliders' own order, not
            // the tree's, which depends on how things happened to move into it.
            if (candidates.Count > 1)
                candidates.Sort(byColliderId);
            for (var i = 0; i < candidates.Count; i++)
            {
                if (!BlocksController(candidates[i]))
                    continue;
                var shape = (RigidBodyShape)candidates[i];
                var body = shape.RigidBody!;
                var position = ToJitter(center);
                var bodyPosition = body.Position;
                var bodyOrientation = body.Orientation;
                // The overlap test is a tenth of the cost of the penetration one, and most candidates miss.
                if (!NarrowPhase.Overlap(support, shape, identity, bodyOrientation, position, bodyPosition))
                    continue;
                if (!NarrowPhase.Collision(support, shape, identity, bodyOrientation, position, bodyPosition, out _, out _, out var normal, out var depth) || depth <= 1e-6f)
                    continue;
                // The normal points from the capsule into the obstacle.
                center -= ToNumerics(normal) * (depth + margin);
                moved = true;
            }
            movedAtAll |= moved;
            if (!moved)
                break;
        }
        movingController = null;
        return movedAtAll;
    }
}

/// <summary>What a controller's sweep met: <see cref="Normal"/> is the surface's, toward the controller.</summary>
internal readonly record struct ControllerSweep(Collider Collider, Vector3 Point, Vector3 Normal, float Distance, bool StartsInside);
