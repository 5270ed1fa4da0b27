/*
 * Finds which trigger pairs overlap and tells the components on both sides when a contact begins,
 * lasts or ends. UpdateTriggers gathers this step's pairs around the movers, compares them with
 * the last step's to choose a phase, swaps the two sets, and only then lets Notify call the
 * handlers.
 */
using Jitter2.Collision;
using Jitter2.Collision.Shapes;

namespace Tessix.Engine.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Keyed by the pair's two ids. The two dictionaries trade places after each update, so their
    /// storage is reused.
    /// </summary>
    private Dictionary<long, (Collider A, Collider B)> contacts = [];
    private Dictionary<long, (Collider A, Collider B)> nextContacts = [];
    private readonly List<(Collider A, Collider B, TriggerPhase Phase)> triggerEvents = [];

    private enum TriggerPhase
    {
        Enter,
        Stay,
        Exit,
    }

    /// <summary>Trigger contacts as of the last fixed step.</summary>
    public int TriggerContactCount => contacts.Count;

    // Only bodies that move (rigid bodies, character controllers) make trigger contacts, so the search
    // starts from those and looks for triggers around them (or for anything around a moving trigger).
    private void UpdateTriggers()
    {
        // After the last swap this still holds the pairs from two updates ago.
        nextContacts.Clear();
        for (var m = 0; m < movers.Count; m++)
        {
            var mover = movers[m];
            if (mover.Shape is not { } moverShape)
                continue;
            // Queries share this list. Handlers run only after the search is over, so their own
            // casts cannot overwrite it midway.
            candidates.Clear();
            var box = moverShape.WorldBoundingBox;
            Tree.Query(candidates, box);
            for (var i = 0; i < candidates.Count; i++)
            {
                if (candidates[i] is not IColliderShape { Owner: var other } || other == mover || other.Shape is null)
                    continue;
                if (!mover.IsTrigger && !other.IsTrigger)
                    continue;
                // The smaller id goes in the upper 32 bits, so ids 3 and 7 give the same key
                // whichever is the mover. The uint cast keeps a negative id from spreading its
                // sign over the upper half.
                var key = mover.Id < other.Id ? ((long)mover.Id << 32) | (uint)other.Id : ((long)other.Id << 32) | (uint)mover.Id;
                // Two movers find each other twice; the key test drops the second find before the
                // costlier overlap test.
                if (nextContacts.ContainsKey(key) || !Overlaps(moverShape, other.Shape))
                    continue;
                nextContacts[key] = (mover, other);
            }
        }

        triggerEvents.Clear();
        foreach (var (key, pair) in nextContacts)
            triggerEvents.Add((pair.A, pair.B, contacts.ContainsKey(key) ? TriggerPhase.Stay : TriggerPhase.Enter));
        // A pair missing from the new set has ended, whether the colliders parted or one was
        // disabled or destroyed.
        foreach (var (key, pair) in contacts)
        {
            if (!nextContacts.ContainsKey(key))
                triggerEvents.Add((pair.A, pair.B, TriggerPhase.Exit));
        }
        (contacts, nextContacts) = (nextContacts, contacts);

        // Handlers may move, disable or destroy things; the contact sets are settled before any runs.
        for (var i = 0; i < triggerEvents.Count; i++)
        {
            var (a, b, phase) = triggerEvents[i];
            Notify(a, b, phase);
            Notify(b, a, phase);
        }
        triggerEvents.Clear();
    }

    private static bool Overlaps(RigidBodyShape a, RigidBodyShape b)
    {
        var bodyA = a.RigidBody!;
        var bodyB = b.RigidBody!;
        var orientationA = bodyA.Orientation;
        var orientationB = bodyB.Orientation;
        var positionA = bodyA.Position;
        var positionB = bodyB.Position;
        return NarrowPhase.Overlap(a, b, orientationA, orientationB, positionA, positionB);
    }

    private void Notify(Collider own, Collider other, TriggerPhase phase)
    {
        // Checked for each event, since an earlier handler may have destroyed this side. Only the
        // receiver is checked, so other may already be destroyed.
        if (own.IsDestroyed || own.SceneObject.IsDestroyed)
            return;
        var components = own.SceneObject.Components;
        // Count is read again on each turn because a handler may add or remove components.
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not ITriggerHandler handler || !components[i].IsActiveAndEnabled)
                continue;
            // Caught per handler, so one that throws does not keep the rest from hearing the
            // event.
            try
            {
                switch (phase)
                {
                    case TriggerPhase.Enter:
                        handler.OnTriggerEnter(other);
                        break;
                    case TriggerPhase.Stay:
                        handler.OnTriggerStay(other);
                        break;
                    default:
                        handler.OnTriggerExit(other);
                        break;
                }
            }
            catch (Exception exception)
            {
                host.Log.Write(LogLevel.Error, $"{components[i].GetType().Name}.OnTrigger{phase} on '{own.SceneObject.Name}' failed: {exception}");
            }
        }
    }
}
