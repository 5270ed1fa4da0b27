using System.Numerics;

namespace Tessix.Engine.Physics;

/// <summary>A collider touched by a character controller's move.</summary>
public readonly struct ControllerColliderHit(CharacterController controller, Collider collider, Vector3 point, Vector3 normal, Vector3 moveDirection, float moveLength)
{
    public CharacterController Controller { get; } = controller;

    public Collider Collider { get; } = collider;

    /// <summary>The contact point on the touched collider's surface.</summary>
    public Vector3 Point { get; } = point;

    /// <summary>The touched surface's normal, pointing toward the controller.</summary>
    public Vector3 Normal { get; } = normal;

    /// <summary>The direction of the part of the move that touched.</summary>
    public Vector3 MoveDirection { get; } = moveDirection;

    /// <summary>How far that part of the move had to go when it touched.</summary>
    public float MoveLength { get; } = moveLength;

    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;

    public Transform Transform => Collider.Transform;

    public SceneObject SceneObject => Collider.SceneObject;
}
