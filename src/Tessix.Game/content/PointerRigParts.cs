using Tessix.Engine;
using Tessix.Engine.Rendering;
using Tessix.Engine.UI;
using TessixLobby.Pointer;

namespace TessixLobby.Content;

/// <summary>The pointer pieces of the Oculus rigs: the event system with the controller's input module.</summary>
public static class PointerRigParts
{
    public const string EventSystemName = "EventSystem";

    /// <summary>
    /// Adds the rig's event system and pointer input module, driving <paramref name="laser"/> from the
    /// controller pose in <paramref name="trackingSpace"/> and falling back to the head ray of
    /// <paramref name="head"/>. With <paramref name="hitColliders"/> the head also gets a physics ray caster,
    /// so that 3D objects with handlers take the laser's events and the laser ends on them. Call it after
    /// the rig's anchors are built: the module then updates after they have taken this frame's pose.
    /// </summary>
    public static ControllerOVRInputModule AddInputModule(SceneObject root, Transform trackingSpace, Camera head, LineRenderer? laser, bool hitColliders)
    {
        var eventObject = new SceneObject(EventSystemName);
        eventObject.Transform.SetParent(root.Transform, worldPositionStays: false);
        eventObject.AddComponent<EventSystem>();
        var module = eventObject.AddComponent<ControllerOVRInputModule>();
        module.TrackingSpace = trackingSpace;
        module.LineRenderer = laser;
        module.RayTransform = head.Transform;
        // The desktop mouse aims the controller already; a swipe of the same mouse would drag twice as far.
        module.UseSwipeScroll = false;
        if (hitColliders)
            head.SceneObject.AddComponent<PhysicsRaycaster>();
        return module;
    }
}
