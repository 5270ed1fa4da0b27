/*
 * Answers ray, sphere-sweep and overlap queries against the broad-phase tree. A public query first
 * turns bad input into false or an empty list, then calls BeginQuery, which syncs transforms and
 * stores the mask and trigger choice in fields that Accepts reads. Single-hit casts hand the
 * filter delegates to the tree; the others gather candidates by ray or box, filter them by hand
 * and run the exact shape test. The settings and the candidate list are shared by the whole world,
 * so one query must finish before the next begins.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using static Tessix.Engine.Physics.PhysicsMath;

namespace Tessix.Engine.Physics;

public sealed partial class PhysicsWorld
{
    // Bounding boxes of unbounded sweeps stop here.
    private const float UnboundedReach = 10_000f;

    /// <summary>
    /// Also used by the controller push-out and the trigger search. Each user clears it before
    /// filling it, so its contents hold only until the next search.
    /// </summary>
    private readonly List<IDynamicTreeProxy> candidates = [];
    private readonly List<RaycastHit> hitScratch = [];
    private readonly List<Collider> colliderScratch = [];
    private static readonly Comparison<RaycastHit> byDistance = static (a, b) => a.Distance.CompareTo(b.Distance);

    // The filters read the current query's settings from these fields, so one delegate serves every query
    // and no query allocates. Queries are for the main thread only.
    private int queryMask;
    private bool queryTriggers;
    /// <summary>
    /// Null except while a query that was given an object to skip is running.
    /// </summary>
    private Transform? queryIgnores;
    private DynamicTree.RayCastFilterPre rayPre = null!;
    private DynamicTree.RayCastFilterPost rayPost = null!;
    private DynamicTree.SweepCastFilterPre sweepPre = null!;
    private DynamicTree.SweepCastFilterPost sweepPost = null!;

    private DynamicTree Tree => world.DynamicTree;

    /// <summary>
    /// The delegate fields hold null until this runs, so it has to come before the first cast.
    /// Accepts is bound to this instance once and then reads whatever settings the current query
    /// has stored.
    /// </summary>
    private void CreateQueryFilters()
    {
        rayPre = Accepts;
        sweepPre = Accepts;
        // Jitter2 reports a cast that starts inside a shape as a hit at zero with no normal; such a shape
        // is not in the way (a shot from inside the shooter's own body goes out).
        rayPost = static result => !IsZero(result.Normal);
        sweepPost = static result => !IsZero(result.Normal);
        CreateControllerFilters();
    }

    /// <summary>
    /// Compares exactly, because it looks for the all-zero normal that marks a start inside a
    /// shape, not for a merely short vector.
    /// </summary>
    private static bool IsZero(in JVector v) => v.X == 0f && v.Y == 0f && v.Z == 0f;

    /// <summary>
    /// Must come before any use of Accepts or the tree. It resets queryIgnores, so a query that
    /// skips an object has to set that field after this call, not before.
    /// </summary>
    private void BeginQuery(int layerMask, QueryTriggerInteraction triggers)
    {
        SyncTransforms();
        queryIgnores = null;
        queryMask = layerMask;
        // UseGlobal, like any value not named here, falls through to the world's own setting, read
        // afresh for each query.
        queryTriggers = triggers switch
        {
            QueryTriggerInteraction.Collide => true,
            QueryTriggerInteraction.Ignore => false,
            _ => QueriesHitTriggers,
        };
    }

    private bool Accepts(IDynamicTreeProxy proxy)
    {
        if (proxy is not IColliderShape shape)
            return false;
        var c = shape.Owner;
        // With the default mask, layer 2 gives the bit 4, which the mask lacks, so the collider is
        // refused. C# takes the shift count modulo 32, so only layers 0 to 31 have a bit of their
        // own.
        return (queryMask & (1 << c.SceneObject.Layer)) != 0 && (queryTriggers || !c.IsTrigger)
            && (queryIgnores is null || !IsWithin(c.Transform, queryIgnores));
    }

    /// <summary>
    /// Scales the direction to length one so that a cast's lambda is a distance in world units: (0,
    /// 0, 5) becomes (0, 0, 1). Zero, NaN and infinite vectors answer false, and so do components
    /// near 1e20, whose squared length overflows to infinity.
    /// </summary>
    private static bool TryDirection(Vector3 direction, out Vector3 unit)
    {
        var length = direction.Length();
        unit = length > 1e-12f && float.IsFinite(length) ? direction / length : Vector3.Zero;
        return unit != Vector3.Zero;
    }

    /// <summary>
    /// The comparison is false for NaN, so a NaN reach is refused, while zero and positive infinity
    /// pass.
    /// </summary>
    private static bool ValidReach(Vector3 origin, float maxDistance) => IsFinite(origin) && maxDistance >= 0f;

    /// <summary>The nearest hit along the ray; with <paramref name="ignore"/>, past every collider of that object and its children.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask, QueryTriggerInteraction triggers, Transform? ignore = null)
    {
        hit = default;
        if (!TryDirection(direction, out var unit) || !ValidReach(origin, maxDistance))
            return false;
        BeginQuery(layerMask, triggers);
        queryIgnores = ignore;
        var o = ToJitter(origin);
        var d = ToJitter(unit);
        IDynamicTreeProxy? proxy;
        JVector normal;
        float lambda;
        // An endless ray takes the overload without a length, so infinity is not passed to the
        // tree as a distance.
        var found = float.IsPositiveInfinity(maxDistance)
            ? Tree.RayCast(o, d, rayPre, rayPost, out proxy, out normal, out lambda)
            : Tree.RayCast(o, d, maxDistance, rayPre, rayPost, out proxy, out normal, out lambda);
        // Cleared at once so the field does not keep the skipped object's transform alive between
        // queries.
        queryIgnores = null;
        if (!found || proxy is not IColliderShape shape || lambda > maxDistance)
            return false;
        // From origin (0, 1, 0) along (0, 0, 5) to a wall at z = 3, unit is (0, 0, 1) and lambda
        // 3, so the point is (0, 1, 3).
        hit = new RaycastHit(shape.Owner, origin + unit * lambda, ToNumerics(normal), lambda);
        return true;
    }

    /// <summary>Every hit along the ray, nearest first, into <paramref name="results"/> (cleared first).</summary>
    public void RaycastAll(Vector3 origin, Vector3 direction, List<RaycastHit> results, float maxDistance, int layerMask, QueryTriggerInteraction triggers)
    {
        results.Clear();
        if (!TryDirection(direction, out var unit) || !ValidReach(origin, maxDistance))
            return;
        BeginQuery(layerMask, triggers);
        var o = ToJitter(origin);
        var d = ToJitter(unit);
        candidates.Clear();
        // This search takes no length and no filter, so layer, trigger and reach are checked for
        // each candidate below. A candidate means only that the ray meets its bounding box.
        Tree.Query(candidates, o, d);
        for (var i = 0; i < candidates.Count; i++)
        {
            if (!Accepts(candidates[i]))
                continue;
            var shape = (RigidBodyShape)candidates[i];
            if (shape.RayCast(o, d, out var normal, out var lambda) && lambda <= maxDistance && !IsZero(normal))
                results.Add(new RaycastHit(((IColliderShape)shape).Owner, origin + unit * lambda, ToNumerics(normal), lambda));
        }
        // List.Sort is not stable, so hits at equal distances may come out in any order.
        results.Sort(byDistance);
    }

    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask, QueryTriggerInteraction triggers)
    {
        hit = default;
        // Written as a negated comparison so that a NaN radius is refused along with negative
        // ones; a radius of zero is allowed.
        if (!TryDirection(direction, out var unit) || !ValidReach(origin, maxDistance) || !(radius >= 0f))
            return false;
        BeginQuery(layerMask, triggers);
        var o = ToJitter(origin);
        var d = ToJitter(unit);
        IDynamicTreeProxy? proxy;
        JVector pointA, pointB, normal;
        float lambda;
        var found = float.IsPositiveInfinity(maxDistance)
            ? Tree.SweepCastSphere(radius, o, d, sweepPre, sweepPost, out proxy, out pointA, out pointB, out normal, out lambda)
            : Tree.SweepCastSphere(radius, o, d, maxDistance, sweepPre, sweepPost, out proxy, out pointA, out pointB, out normal, out lambda);
        if (!found || proxy is not IColliderShape shape || lambda > maxDistance)
            return false;
        // A sweep's normal points from the swept sphere toward what it hit.
        hit = new RaycastHit(shape.Owner, ToNumerics(pointB), -ToNumerics(normal), lambda);
        return true;
    }

    /// <summary>
    /// Unlike SphereCast, this finds candidates through a box that reaches at most UnboundedReach
    /// along the sweep, so colliders wholly beyond that box are not reported even when maxDistance
    /// is infinite.
    /// </summary>
    public void SphereCastAll(Vector3 origin, float radius, Vector3 direction, List<RaycastHit> results, float maxDistance, int layerMask, QueryTriggerInteraction triggers)
    {
        results.Clear();
        if (!TryDirection(direction, out var unit) || !ValidReach(origin, maxDistance) || !(radius >= 0f))
            return;
        BeginQuery(layerMask, triggers);
        SweepCandidates(origin, radius, unit, maxDistance, results, out _);
        results.Sort(byDistance);
    }

    /// <summary>
    /// The nearest of the hits <see cref="SphereCastAll"/> would find, past every collider of <paramref name="ignore"/>
    /// and its children: the same sweeps, less the body's own, with nothing collected or sorted.
    /// </summary>
    public bool SphereCastPast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask, QueryTriggerInteraction triggers, Transform ignore)
    {
        hit = default;
        if (!TryDirection(direction, out var unit) || !ValidReach(origin, maxDistance) || !(radius >= 0f))
            return false;
        BeginQuery(layerMask, triggers);
        queryIgnores = ignore;
        // Passing null for the list keeps only the nearest hit, so nothing is stored or sorted.
        var found = SweepCandidates(origin, radius, unit, maxDistance, null, out hit);
        queryIgnores = null;
        return found;
    }

    // Sweeps the sphere against every accepted candidate: each hit into results when given, the nearest into nearest.
    private bool SweepCandidates(Vector3 origin, float radius, Vector3 unit, float maxDistance, List<RaycastHit>? results, out RaycastHit nearest)
    {
        nearest = default;
        var found = false;
        var reach = MathF.Min(maxDistance, UnboundedReach);
        var end = origin + unit * reach;
        // The box encloses the sphere at both ends of the sweep. From the origin along x with
        // reach 10 and radius 0.5 it runs from (-0.5, -0.5, -0.5) to (10.5, 0.5, 0.5). A slanted
        // sweep gets a much roomier box, and the exact sweep below drops the extra candidates.
        var box = new JBoundingBox(ToJitter(Vector3.Min(origin, end) - new Vector3(radius)), ToJitter(Vector3.Max(origin, end) + new Vector3(radius)));
        candidates.Clear();
        Tree.Query(candidates, box);
        var sphere = new SphereSupport(radius);
        var o = ToJitter(origin);
        var d = ToJitter(unit);
        var identity = JQuaternion.Identity;
        for (var i = 0; i < candidates.Count; i++)
        {
            if (!Accepts(candidates[i]))
                continue;
            var shape = (RigidBodyShape)candidates[i];
            // The zero-normal test does here what sweepPost does for the tree's own casts: a shape
            // the sphere starts in is not a hit.
            if (!shape.Sweep(sphere, identity, o, d, out _, out var pointB, out var normal, out var lambda) || lambda > maxDistance || IsZero(normal))
                continue;
            var hit = new RaycastHit(((IColliderShape)shape).Owner, ToNumerics(pointB), -ToNumerics(normal), lambda);
            results?.Add(hit);
            // The found test is needed because the default hit has distance 0, which no real hit
            // could beat. On a tie the earlier candidate stays.
            if (!found || lambda < nearest.Distance)
                nearest = hit;
            found = true;
        }
        return found;
    }

    /// <summary>Every collider that overlaps the sphere, into <paramref name="results"/> (cleared first).</summary>
    public void OverlapSphere(Vector3 center, float radius, List<Collider> results, int layerMask, QueryTriggerInteraction triggers)
    {
        results.Clear();
        // An infinite radius is refused because it would give a box without finite corners. Zero
        // is allowed and tests a single point.
        if (!IsFinite(center) || !(radius >= 0f) || float.IsPositiveInfinity(radius))
            return;
        BeginQuery(layerMask, triggers);
        var box = new JBoundingBox(ToJitter(center - new Vector3(radius)), ToJitter(center + new Vector3(radius)));
        candidates.Clear();
        Tree.Query(candidates, box);
        var sphere = new SphereSupport(radius);
        var c = ToJitter(center);
        for (var i = 0; i < candidates.Count; i++)
        {
            if (!Accepts(candidates[i]))
                continue;
            var shape = (RigidBodyShape)candidates[i];
            var body = shape.RigidBody!;
            // The overlap test takes the sphere as sitting at the origin, so the body is moved
            // into the sphere's frame: centre (5, 0, 0) and body (6, 0, 0) give (1, 0, 0).
            var relative = body.Position - c;
            var orientation = body.Orientation;
            if (NarrowPhase.Overlap(sphere, shape, orientation, relative))
                results.Add(((IColliderShape)shape).Owner);
        }
    }

    /// <summary>
    /// Tests one collider directly, past the tree and Accepts, so layer, trigger flag and ignored
    /// object play no part. The direction is used as the ray holds it, so lambda is a distance in
    /// world units only when that direction has length one. A collider without a shape is never
    /// hit.
    /// </summary>
    internal bool RaycastCollider(Collider c, Ray ray, out RaycastHit hit, float maxDistance)
    {
        hit = default;
        SyncTransforms();
        if (c.Shape is null || ray.Direction == Vector3.Zero || !ValidReach(ray.Origin, maxDistance))
            return false;
        var o = ToJitter(ray.Origin);
        var d = ToJitter(ray.Direction);
        if (!c.Shape.RayCast(o, d, out var normal, out var lambda) || lambda > maxDistance || IsZero(normal))
            return false;
        hit = new RaycastHit(c, ray.GetPoint(lambda), ToNumerics(normal), lambda);
        return true;
    }

    // Scratch lists for the array-returning facade calls; the arrays they return are the only allocation.
    internal List<RaycastHit> HitScratch => hitScratch;

    /// <summary>
    /// The next overlap through the facade overwrites this, so callers must copy what they want to
    /// keep.
    /// </summary>
    internal List<Collider> ColliderScratch => colliderScratch;
}
