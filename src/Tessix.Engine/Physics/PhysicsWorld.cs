using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using static Tessix.Engine.Physics.PhysicsMath;

namespace Tessix.Engine.Physics;

/// <summary>
/// One host's physics: the Jitter2 world behind its colliders, rigid bodies and character controllers.
/// Created on first use and registered as a host system; each fixed step (after the components' fixed
/// updates) it follows moved transforms, steps the simulation, writes rigid bodies back to their
/// transforms and reports trigger contacts. Queries run on the main thread at any time.
/// </summary>
public sealed partial class PhysicsWorld : IHostSystem
{
    /// <summary>How far a moving static collider's broad-phase box reaches past its shape, metres: a walking body's zones leave it every few frames.</summary>
    internal const float MovingMargin = 0.25f;

    private static readonly HostLocal<PhysicsWorld?> worlds = new();

    private readonly EngineHost host;
    private readonly World world;
    private readonly List<Collider> colliders = [];
    private readonly List<Collider> movers = [];
    private readonly List<Rigidbody> rigidbodies = [];
    private int nextColliderId;
    private int syncedEpoch = -1;

    private PhysicsWorld(EngineHost host)
    {
        this.host = host;
        world = new World();
        world.BroadPhaseFilter = new ContactFilter();
        CreateQueryFilters();
    }

    /// <summary>The physics world of <paramref name="host"/>, created and registered on first use.</summary>
    public static PhysicsWorld Of(EngineHost host)
    {
        var physics = worlds.Get(host);
        if (physics is null)
        {
            physics = new PhysicsWorld(host);
            worlds.Set(host, physics);
            host.AddSystem(physics);
        }
        return physics;
    }

    public static PhysicsWorld Current => Of(EngineHost.Current);

    /// <summary>Metres per second squared; (0, −9.81, 0) unless changed.</summary>
    public Vector3 Gravity
    {
        get => ToNumerics(world.Gravity);
        set => world.Gravity = ToJitter(value);
    }

    /// <summary>Whether queries asked with <see cref="QueryTriggerInteraction.UseGlobal"/> report triggers; off by default.</summary>
    public bool QueriesHitTriggers { get; set; }

    /// <summary>Enabled colliders (character controllers included).</summary>
    public int ColliderCount => colliders.Count;

    public int RigidbodyCount => rigidbodies.Count;

    /// <summary>How often a collider or rigid body was placed anew in the broad phase (each shape a re-insertion into its tree).</summary>
    public long BroadPhaseMoves { get; private set; }

    void IHostSystem.OnFixedStep(float fixedDeltaTime) => Step(fixedDeltaTime);

    void IHostSystem.OnShutdown() => world.Dispose();

    private void Step(float dt)
    {
        SyncTransforms();
        // Without rigid bodies there is nothing to simulate, and a Jitter2 step has a fixed cost of its own.
        if (rigidbodies.Count > 0)
        {
            ApplyDrag(dt);
            world.Step(dt, false);
            WriteBack();
        }
        UpdateTriggers();
    }

    /// <summary>Brings every collider and rigid body in line with transforms moved since the last look.</summary>
    public void SyncTransforms()
    {
        if (host.TransformEpoch == syncedEpoch)
            return;
        var profiler = host.Profiler;
        var started = ProfileMark.Start(profiler);
        for (var i = 0; i < rigidbodies.Count; i++)
        {
            var rb = rigidbodies[i];
            if (rb.CachedTransform.Version != rb.SyncedVersion)
                Teleport(rb);
        }
        for (var i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (c.CachedTransform.Version != c.SyncedVersion)
                Rebuild(c);
        }
        syncedEpoch = host.TransformEpoch;
        started.End(profiler, FrameStage.PhysicsSync, typeof(PhysicsWorld));
    }

    internal void Register(Collider c)
    {
        c.World = this;
        c.CachedTransform = c.Transform;
        c.Id = ++nextColliderId;
        c.ListIndex = colliders.Count;
        colliders.Add(c);
        var rb = c is CharacterController ? null : c.SceneObject.GetComponent<Rigidbody>();
        c.Attached = rb?.Body is null ? null : rb;
        if (c.Attached is null)
        {
            c.OwnBody = world.CreateRigidBody();
            c.OwnBody.MotionType = MotionType.Static;
            c.OwnBody.Tag = c;
        }
        if (c.Attached is not null || c is CharacterController)
        {
            c.MoverIndex = movers.Count;
            movers.Add(c);
        }
        c.PlacedPosition = new Vector3(float.NaN);
        Rebuild(c);
    }

    internal void Unregister(Collider c)
    {
        if (c.World != this)
            return;
        RemoveShape(c);
        if (c.OwnBody is not null)
        {
            world.Remove(c.OwnBody);
            c.OwnBody = null;
        }
        SwapRemove(colliders, c.ListIndex, static (x, i) => x.ListIndex = i);
        c.ListIndex = -1;
        if (c.MoverIndex >= 0)
        {
            SwapRemove(movers, c.MoverIndex, static (x, i) => x.MoverIndex = i);
            c.MoverIndex = -1;
        }
        c.Attached = null;
        c.World = null;
    }

    internal void Reregister(Collider c)
    {
        Unregister(c);
        Register(c);
    }

    /// <summary>Remakes the collider's shape if its size changed, and places it at its transform.</summary>
    internal void Rebuild(Collider c)
    {
        var transform = c.Transform;
        var wanted = c.Describe(transform.LossyScale);
        c.SyncedVersion = transform.Version;
        if (!wanted.Valid)
        {
            RemoveShape(c);
            c.Description = wanted;
            c.WarnInvalidSize();
            return;
        }
        c.ClearSizeWarning();
        if (c.Shape is null || !wanted.SameShape(c.Description) || (c.Attached is not null && (wanted.LocalCenter != c.Description.LocalCenter || wanted.LocalRotation != c.Description.LocalRotation)))
        {
            RemoveShape(c);
            c.Description = wanted;
            c.Shape = CreateShape(c, wanted);
            if (c.Attached is { Body: { } body } rb)
            {
                body.AddShape(c.Shape, MassInertiaUpdateMode.Preserve);
                rb.RefreshMass();
            }
            else
            {
                c.OwnBody!.AddShape(c.Shape, MassInertiaUpdateMode.Preserve);
            }
        }
        c.Description = wanted;
        Place(c);
    }

    private void Place(Collider c)
    {
        if (c.OwnBody is not { } body)
            return;
        var position = c.WorldCenter;
        var rotation = c.WorldRotation;
        if (position == c.PlacedPosition && rotation == c.PlacedRotation)
            return;
        var moved = !float.IsNaN(c.PlacedPosition.X);
        c.PlacedPosition = position;
        c.PlacedRotation = rotation;
        if (moved && StaysInBroadPhaseBox(c, body, position, rotation))
        {
            // Queries and contacts read the body's pose; the tree only needs a box that still holds the shape.
            body.Data.Position = ToJitter(position);
            body.Data.Orientation = ToJitter(rotation);
            return;
        }
        if (moved)
            c.BroadPhaseMargin = MovingMargin;
        SetPose(body, position, rotation);
        BroadPhaseMoves++;
    }

    // Touching bodies go through the full move, which wakes them and drops their stale contacts.
    private static bool StaysInBroadPhaseBox(Collider c, RigidBody body, Vector3 position, Quaternion rotation)
    {
        if (c.BroadPhaseMargin <= 0f || c.Shape is not IColliderShape shape || body.Contacts.Count > 0)
            return false;
        shape.TightBoundingBox(ToJitter(rotation), ToJitter(position), out var tight);
        return BroadPhaseBox.Contains(c.Shape.WorldBoundingBox, tight);
    }

    /// <summary>
    /// Moves a character controller's body after its move. What hangs below it (hit zones, a held weapon) follows at
    /// the next query's sync, which compares every collider's version: a world holds a few dozen colliders, while a
    /// body's subtree has dozens of visual parts without one, so looking through it after each move costs more.
    /// </summary>
    internal void PlaceController(CharacterController c)
    {
        c.SyncedVersion = c.CachedTransform.Version;
        Place(c);
    }

    private void RemoveShape(Collider c)
    {
        if (c.Shape is null)
            return;
        var body = c.Shape.RigidBody;
        if (body is not null)
        {
            body.RemoveShape(c.Shape, MassInertiaUpdateMode.Preserve);
            c.Attached?.RefreshMass();
        }
        c.Shape = null;
    }

    private static RigidBodyShape CreateShape(Collider c, in ShapeDescription wanted)
    {
        var wrap = c.Attached is not null && wanted.HasOffset;
        var d = wanted.Dimensions;
        var radius = d.X;
        var length = MathF.Max(0f, d.Y - 2f * radius);
        RigidBodyShape shape = wanted.Kind switch
        {
            ShapeKind.Box => wrap ? new BoxShape(ToJitter(d)) : new ColliderBoxShape(c, ToJitter(d)),
            ShapeKind.Sphere => wrap ? new SphereShape(radius) : new ColliderSphereShape(c, radius),
            _ => wrap ? new CapsuleShape(radius, length) : new ColliderCapsuleShape(c, radius, length),
        };
        if (!wrap)
            return shape;
        var turn = JMatrix.CreateFromQuaternion(ToJitter(wanted.LocalRotation));
        return new ColliderOffsetShape(c, shape, ToJitter(wanted.LocalCenter), turn);
    }

    internal void AddRigidbody(Rigidbody rb)
    {
        rb.World = this;
        rb.CachedTransform = rb.Transform;
        rb.Body = world.CreateRigidBody();
        rb.Body.Tag = rb;
        rb.ListIndex = rigidbodies.Count;
        rigidbodies.Add(rb);
        rb.ApplySettings();
        rb.SyncedVersion = rb.Transform.Version;
        ReattachColliders(rb.SceneObject, null);
        rb.RefreshMass();
    }

    internal void RemoveRigidbody(Rigidbody rb)
    {
        if (rb.World != this || rb.Body is null)
            return;
        rb.RememberState();
        var body = rb.Body;
        rb.Body = null;
        ReattachColliders(rb.SceneObject, rb);
        world.Remove(body);
        SwapRemove(rigidbodies, rb.ListIndex, static (x, i) => x.ListIndex = i);
        rb.ListIndex = -1;
        rb.World = null;
    }

    // Colliders of an object move to (or leave) its rigid body by registering afresh.
    private void ReattachColliders(SceneObject sceneObject, Rigidbody? leaving)
    {
        var components = sceneObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Collider { World: not null } c and not CharacterController && (leaving is null || c.Attached == leaving))
                Reregister(c);
        }
    }

    private void Teleport(Rigidbody rb)
    {
        var body = rb.Body!;
        SetPose(body, rb.Transform.Position, rb.Transform.Rotation);
        BroadPhaseMoves++;
        rb.SyncedVersion = rb.Transform.Version;
    }

    private void ApplyDrag(float dt)
    {
        for (var i = 0; i < rigidbodies.Count; i++)
        {
            var rb = rigidbodies[i];
            var body = rb.Body!;
            if (body.MotionType != MotionType.Dynamic || !body.IsActive)
                continue;
            if (rb.Drag > 0f)
                body.Velocity *= 1f / (1f + rb.Drag * dt);
            if (rb.AngularDrag > 0f)
                body.AngularVelocity *= 1f / (1f + rb.AngularDrag * dt);
        }
    }

    private void WriteBack()
    {
        for (var i = 0; i < rigidbodies.Count; i++)
        {
            var rb = rigidbodies[i];
            var body = rb.Body!;
            if (body.MotionType != MotionType.Dynamic || !body.IsActive)
                continue;
            rb.Transform.SetPositionAndRotation(ToNumerics(body.Position), ToNumerics(body.Orientation));
            rb.SyncedVersion = rb.Transform.Version;
        }
    }

    private static void SwapRemove<T>(List<T> list, int index, Action<T, int> setIndex)
    {
        var last = list.Count - 1;
        if (index < last)
        {
            list[index] = list[last];
            setIndex(list[index], index);
        }
        list.RemoveAt(last);
    }

    /// <summary>Keeps triggers from pushing, and a body from colliding with its own object's parts.</summary>
    private sealed class ContactFilter : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is not IColliderShape a || proxyB is not IColliderShape b)
                return true;
            var ca = a.Owner;
            var cb = b.Owner;
            if (ca.IsTrigger || cb.IsTrigger)
                return false;
            if (ca.Attached is null && cb.Attached is null)
                return false;
            return !IsWithin(ca.Transform, cb.Transform) && !IsWithin(cb.Transform, ca.Transform);
        }
    }

    /// <summary>True when <paramref name="node"/> is <paramref name="root"/> or one of its descendants.</summary>
    internal static bool IsWithin(Transform node, Transform root)
    {
        for (var t = node; t is not null; t = t.Parent)
        {
            if (t == root)
                return true;
        }
        return false;
    }
}
