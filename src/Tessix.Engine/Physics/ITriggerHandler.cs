namespace Tessix.Engine.Physics;

/// <summary>
/// Implemented by components that want to hear trigger contacts of their object's colliders (implement
/// the calls you need). Called in the fixed step, after the physics step, on the components of both
/// objects; <c>other</c> is the other object's collider. A contact needs a trigger on one side and a rigid
/// body or character controller on either. A contact also ends when either collider is disabled or
/// destroyed; the components of a destroyed or deactivated object hear nothing more.
/// </summary>
public interface ITriggerHandler
{
    void OnTriggerEnter(Collider other) { }

    void OnTriggerExit(Collider other) { }

    /// <summary>Each fixed step while the contact lasts, after the step it began in.</summary>
    void OnTriggerStay(Collider other) { }
}
