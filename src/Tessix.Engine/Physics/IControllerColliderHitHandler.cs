namespace Tessix.Engine.Physics;

/// <summary>Implemented by components of a character controller's object that want to hear what its moves touch.</summary>
public interface IControllerColliderHitHandler
{
    /// <summary>Called once per touched collider at the end of each <see cref="CharacterController.Move"/>.</summary>
    void OnControllerColliderHit(ControllerColliderHit hit);
}
