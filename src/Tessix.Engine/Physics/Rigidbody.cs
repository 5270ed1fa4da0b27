using System.Numerics;
using Jitter2.Dynamics;
using static Tessix.Engine.Physics.PhysicsMath;

namespace Tessix.Engine.Physics;

/// <summary>
/// Puts its object under the physics simulation: gravity, velocity, forces and contacts move it, and each
/// fixed step writes its pose back to the transform. The colliders on the same object are its shape. A
/// kinematic body is moved by its transform (or <see cref="MovePosition"/>) and pushes dynamic ones.
/// Setting the transform directly teleports the body.
/// </summary>
public sealed class Rigidbody : Component
{
    private float mass = 1f;
    private Vector3 velocity;
    private Vector3 angularVelocity;
    private bool useGravity = true;
    private bool isKinematic;
    private bool continuous;
    private float drag;
    private float angularDrag = 0.05f;

    internal RigidBody? Body;
    internal PhysicsWorld? World;
    internal int SyncedVersion = -1;
    internal Transform CachedTransform = null!;
    internal int ListIndex = -1;

    public float Mass
    {
        get => mass;
        set
        {
            if (!float.IsFinite(value) || value <= 0f)
                throw new ArgumentOutOfRangeException(nameof(value), value, "A rigid body's mass must be positive.");
            mass = value;
            RefreshMass();
        }
    }

    /// <summary>Metres per second; readable and writable between steps.</summary>
    public Vector3 Velocity
    {
        get => Body is null ? velocity : ToNumerics(Body.Velocity);
        set
        {
            velocity = value;
            if (Body is not null && Body.MotionType == MotionType.Dynamic)
            {
                Body.Velocity = ToJitter(value);
                Body.SetActivationState(true);
            }
        }
    }

    /// <summary>Radians per second about each world axis.</summary>
    public Vector3 AngularVelocity
    {
        get => Body is null ? angularVelocity : ToNumerics(Body.AngularVelocity);
        set
        {
            angularVelocity = value;
            if (Body is not null && Body.MotionType == MotionType.Dynamic)
            {
                Body.AngularVelocity = ToJitter(value);
                Body.SetActivationState(true);
            }
        }
    }

    public bool UseGravity
    {
        get => useGravity;
        set
        {
            useGravity = value;
            if (Body is not null)
                Body.AffectedByGravity = value;
        }
    }

    public bool IsKinematic
    {
        get => isKinematic;
        set
        {
            if (isKinematic == value)
                return;
            isKinematic = value;
            if (Body is null)
                return;
            Body.MotionType = value ? MotionType.Kinematic : MotionType.Dynamic;
            if (value)
            {
                Body.Velocity = default;
                Body.AngularVelocity = default;
            }
            RefreshMass();
        }
    }

    /// <summary>Fast bodies test their path between steps instead of only where they land.</summary>
    public bool ContinuousCollision
    {
        get => continuous;
        set
        {
            continuous = value;
            if (Body is not null)
                Body.EnableCcd = value;
        }
    }

    /// <summary>Linear drag per second (0: none): velocity shrinks by 1 / (1 + drag × dt) each step.</summary>
    public float Drag
    {
        get => drag;
        set => drag = MathF.Max(0f, value);
    }

    public float AngularDrag
    {
        get => angularDrag;
        set => angularDrag = MathF.Max(0f, value);
    }

    /// <summary>The body's position as of the last step or teleport.</summary>
    public Vector3 Position => Body is null ? Transform.Position : ToNumerics(Body.Position);

    public Quaternion Rotation => Body is null ? Transform.Rotation : ToNumerics(Body.Orientation);

    public bool IsSleeping => Body is not null && !Body.IsActive;

    public void WakeUp() => Body?.SetActivationState(true);

    /// <summary>Moves a kinematic body (or teleports a dynamic one) to <paramref name="position"/>.</summary>
    public void MovePosition(Vector3 position) => Transform.Position = position;

    public void MoveRotation(Quaternion rotation) => Transform.Rotation = rotation;

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (isKinematic || !IsFinite(force))
            return;
        if (Body is null)
        {
            velocity += VelocityChange(force, mode);
            return;
        }
        var f = ToJitter(force);
        switch (mode)
        {
            case ForceMode.Force:
                Body.AddForce(f, true);
                break;
            case ForceMode.Acceleration:
                f *= mass;
                Body.AddForce(f, true);
                break;
            case ForceMode.Impulse:
                Body.ApplyImpulse(f, true);
                break;
            default:
                Body.Velocity += f;
                Body.SetActivationState(true);
                break;
        }
    }

    /// <summary>A force or impulse at a world point: it turns the body as well as moving it.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        if (isKinematic || !IsFinite(force) || !IsFinite(position))
            return;
        if (Body is null)
        {
            velocity += VelocityChange(force, mode);
            return;
        }
        var f = ToJitter(force);
        var p = ToJitter(position);
        switch (mode)
        {
            case ForceMode.Force:
                Body.AddForce(f, p, true);
                break;
            case ForceMode.Acceleration:
                f *= mass;
                Body.AddForce(f, p, true);
                break;
            case ForceMode.Impulse:
                Body.ApplyImpulse(f, p, true);
                break;
            default:
                f *= mass;
                Body.ApplyImpulse(f, p, true);
                break;
        }
    }

    protected override void OnEnable() => PhysicsWorld.Of(Host).AddRigidbody(this);

    protected override void OnDisable() => World?.RemoveRigidbody(this);

    internal void RefreshMass()
    {
        if (Body is not null && Body.MotionType == MotionType.Dynamic)
            Body.SetMassInertia(mass);
    }

    internal void ApplySettings()
    {
        var body = Body!;
        body.Damping = (0f, 0f);
        body.MotionType = isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        body.AffectedByGravity = useGravity;
        body.EnableCcd = continuous;
        body.Position = ToJitter(Transform.Position);
        body.Orientation = ToJitter(Transform.Rotation);
        if (!isKinematic)
        {
            body.Velocity = ToJitter(velocity);
            body.AngularVelocity = ToJitter(angularVelocity);
        }
        RefreshMass();
    }

    /// <summary>Keeps the velocities when the body leaves the world, so re-enabling resumes them.</summary>
    internal void RememberState()
    {
        if (Body is null)
            return;
        velocity = ToNumerics(Body.Velocity);
        angularVelocity = ToNumerics(Body.AngularVelocity);
    }

    private Vector3 VelocityChange(Vector3 force, ForceMode mode) => mode switch
    {
        ForceMode.Impulse => force / mass,
        ForceMode.VelocityChange => force,
        ForceMode.Acceleration => force * Host.Time.FixedDeltaTime,
        _ => force / mass * Host.Time.FixedDeltaTime,
    };
}
