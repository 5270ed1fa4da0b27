using System.Numerics;

namespace Tessix.Engine.Physics;

/// <summary>What a ray or sphere cast hit.</summary>
public readonly struct RaycastHit(Collider collider, Vector3 point, Vector3 normal, float distance)
{
    public Collider Collider { get; } = collider;

    /// <summary>The hit point on the collider's surface.</summary>
    public Vector3 Point { get; } = point;

    /// <summary>The surface normal at the hit, pointing back toward the caster.</summary>
    public Vector3 Normal { get; } = normal;

    /// <summary>Distance from the cast's origin along its direction.</summary>
    public float Distance { get; } = distance;

    public Rigidbody? Rigidbody => Collider?.AttachedRigidbody;

    /// <summary>The rigid body's transform when the collider belongs to one, else the collider's own.</summary>
    public Transform Transform => Rigidbody?.Transform ?? Collider.Transform;

    public override string ToString() => $"{Collider} at {Point} (normal {Normal}, distance {Distance})";
}
