using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace Tessix.Engine.Physics;

/// <summary>
/// A shape that ray casts, sweeps, overlaps, character controllers and rigid bodies see. It lives in the
/// physics world while it is active and enabled; it follows its transform (moving, turning and scaling
/// with it). On an object with a <see cref="Rigidbody"/> it moves with that body; otherwise it is static.
/// A trigger collider blocks nothing and reports contacts to <see cref="ITriggerHandler"/> components.
/// </summary>
public abstract class Collider : Component
{
    private bool enabled = true;
    private bool isTrigger;
    private string? warnedSize;

    // Physics-world bookkeeping: the world owns these while the collider is registered.
    internal PhysicsWorld? World;
    internal RigidBody? OwnBody;
    internal RigidBodyShape? Shape;
    internal Rigidbody? Attached;
    internal ShapeDescription Description;
    internal int SyncedVersion = -1;
    internal Transform CachedTransform = null!;
    internal int Id;
    internal int ListIndex = -1;
    internal int MoverIndex = -1;
    internal Vector3 PlacedPosition;
    internal Quaternion PlacedRotation;

    /// <summary>
    /// How far the collider's box in the broad phase reaches past its shape: none until a static collider first
    /// moves, then <see cref="PhysicsWorld.MovingMargin"/>, so a body's hit zones go back into the tree only when
    /// they leave that larger box instead of on every small move.
    /// </summary>
    internal float BroadPhaseMargin;

    private protected Collider()
    {
    }

    /// <summary>A disabled collider is out of the physics world: nothing hits or touches it.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value)
                return;
            enabled = value;
            if (!IsDestroyed && SceneObject is { IsDestroyed: false } owner)
                owner.Host.Lifecycle.Refresh(this);
        }
    }

    public override bool EnabledSelf => enabled;

    public bool IsTrigger
    {
        get => isTrigger;
        set
        {
            if (isTrigger == value)
                return;
            isTrigger = value;
            // Contacts already made with dynamic bodies must go: register afresh.
            World?.Reregister(this);
        }
    }

    /// <summary>The rigid body this collider moves with, if any.</summary>
    public Rigidbody? AttachedRigidbody => Attached;

    /// <summary>World-space bounds; empty (at the object's position) while disabled or of an invalid size.</summary>
    public Bounds Bounds
    {
        get
        {
            World?.SyncTransforms();
            if (World is null || Shape is null)
                return new Bounds(Transform.Position, Vector3.Zero);
            return ComputeBounds();
        }
    }

    /// <summary>The point of <see cref="Bounds"/> nearest to <paramref name="position"/>.</summary>
    public Vector3 ClosestPointOnBounds(Vector3 position) => Bounds.ClosestPoint(position);

    /// <summary>A ray cast against this collider alone (triggers included; a ray starting inside misses).</summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance)
    {
        hit = default;
        return World is not null && World.RaycastCollider(this, ray, out hit, maxDistance);
    }

    /// <summary>Character controllers keep their capsule upright whatever the object's rotation.</summary>
    internal virtual bool Upright => false;

    /// <summary>The shape for the object's current scale.</summary>
    internal abstract ShapeDescription Describe(Vector3 lossyScale);

    /// <summary>The configured size, for the warning about an invalid one.</summary>
    private protected abstract string SizeText { get; }

    protected sealed override void OnEnable() => PhysicsWorld.Of(Host).Register(this);

    protected sealed override void OnDisable() => World?.Unregister(this);

    /// <summary>Called by subclasses when a size, centre or direction changes.</summary>
    private protected void ShapeChanged() => World?.Rebuild(this);

    internal void WarnInvalidSize()
    {
        var text = $"{SizeText} at scale {Transform.LossyScale}";
        if (text == warnedSize)
            return;
        warnedSize = text;
        Host.Log.Write(LogLevel.Warning, $"{GetType().Name} on '{Name}' has an invalid size ({text}): it collides with nothing until that is fixed.");
    }

    internal void ClearSizeWarning() => warnedSize = null;

    internal Vector3 WorldCenter => Transform.Position + Vector3.Transform(Description.LocalCenter, Transform.Rotation);

    internal Quaternion WorldRotation => Upright ? Quaternion.Identity : Transform.Rotation * Description.LocalRotation;

    private Bounds ComputeBounds()
    {
        var center = WorldCenter;
        var rotation = Matrix4x4.CreateFromQuaternion(WorldRotation);
        Vector3 half;
        switch (Description.Kind)
        {
            case ShapeKind.Box:
                var e = Description.Dimensions * 0.5f;
                half = new Vector3(
                    MathF.Abs(rotation.M11) * e.X + MathF.Abs(rotation.M21) * e.Y + MathF.Abs(rotation.M31) * e.Z,
                    MathF.Abs(rotation.M12) * e.X + MathF.Abs(rotation.M22) * e.Y + MathF.Abs(rotation.M32) * e.Z,
                    MathF.Abs(rotation.M13) * e.X + MathF.Abs(rotation.M23) * e.Y + MathF.Abs(rotation.M33) * e.Z);
                break;
            case ShapeKind.Sphere:
                half = new Vector3(Description.Dimensions.X);
                break;
            default:
                var radius = Description.Dimensions.X;
                var halfLength = MathF.Max(0f, Description.Dimensions.Y * 0.5f - radius);
                var axis = new Vector3(rotation.M21, rotation.M22, rotation.M23);
                half = PhysicsMath.Abs(axis) * halfLength + new Vector3(radius);
                break;
        }
        return new Bounds(center, half * 2f);
    }
}
