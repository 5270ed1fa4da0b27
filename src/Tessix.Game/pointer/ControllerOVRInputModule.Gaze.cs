/*
 * Turns the headset controller's pose, or the head's when no suitable controller or tracking space
 * is there, into a world ray and finds the first thing it hits. GetGazePointerData does this on
 * the left button's record, then moves the laser's end and the ring onto the hit, directly for a
 * canvas and through PlaceOnCollider for a collider. Once that record is filled, CopyRay gives the
 * right and middle records the same ray and hit. All three go into the shared mouseState, where
 * only the left one carries a press or release, read by GetGazeButtonState.
 */
using System.Numerics;
using Tessix.Engine;
using Tessix.Engine.Input;
using Tessix.Engine.Rendering;
using Tessix.Engine.UI;
using Tessix.Headset;
using TessixLobby.Core;
using TessixLobby.Input;

namespace TessixLobby.Pointer;

// This frame's ray, what it hits, the laser and the ring.
public partial class ControllerOVRInputModule
{
    /// <summary>
    /// Scratch list for the sphere cast, kept between frames and emptied before and after each use.
    /// </summary>
    private readonly List<RaycastResult> sphereCastResults = [];

    /// <summary>
    /// This frame's three-button pointer: the left record with the ray, its hit and its screen position,
    /// the laser and ring placed on the hit; the right and middle records copying it.
    /// </summary>
    protected virtual MouseState GetGazePointerData()
    {
        GetPointerData(MouseLeftId, out var leftData, create: true);
        var left = leftData!;
        left.Reset();

        var connected = ControllerInput.GetConnectedControllers();
        var rayControllerPresent = (connected & (ControllerId.LTrackedRemote | ControllerId.RTrackedRemote | ControllerId.RTouch)) != 0;
        var line = LineRenderer is { IsDestroyed: false } l ? l : null;
        // LaserPointerActive hides only the line; the ray below is still cast from the controller.
        if (line is not null)
            line.Enabled = rayControllerPresent && TrackingSpace is not null && VRMain.LaserPointerActive;

        if (rayControllerPresent && TrackingSpace is { } trackingSpace)
        {
            var controller = OVRInputUtils.GetCurrentController();
            var rotation = ControllerInput.GetLocalControllerRotation(controller);
            var position = ControllerInput.GetLocalControllerPosition(controller);
            var toWorld = trackingSpace.LocalToWorldMatrix;
            var origin = Vector3.Transform(position, toWorld);
            // TransformNormal leaves out the tracking space's translation, which must move the
            // origin but not a direction.
            var direction = Vector3.TransformNormal(Rotation.Rotate(rotation, Vector3.UnitZ), toWorld);
            left.WorldSpaceRay = new Ray(origin, direction);
            if (line is not null)
            {
                SetLinePoint(line, 0, origin);
                // Full length for now; a hit further down pulls this end point back to the
                // surface.
                SetLinePoint(line, 1, origin + left.WorldSpaceRay.Direction * LaserLength);
            }
        }
        else if ((RayTransform is { SceneObject.IsDestroyed: false } ? RayTransform : Camera.Main?.Transform) is { } head)
        {
            left.WorldSpaceRay = new Ray(head.Position, head.Forward);
        }

        left.ScrollDelta = GetExtraScrollDelta();
        left.Button = PointerButton.Left;
        left.UseDragThreshold = true;

        // The cache is shared, so the first hit is taken out and the list emptied before anything
        // else uses it.
        EventSystem.RaycastAll(left, RaycastResultCache);
        var raycast = FindFirstRaycast(RaycastResultCache);
        left.PointerCurrentRaycast = raycast;
        RaycastResultCache.Clear();

        // With neither kind of raycaster the laser keeps its full length and the ring gets no show
        // request, so by default it fades out over a second.
        if (raycast.Module is ControllerOVRRaycaster canvasRaycaster)
        {
            left.Position = canvasRaycaster.GetScreenPosition(raycast);
            if (raycast.SceneObject!.GetComponent<RectTransform>() is { } rect)
            {
                if (ControllerOVRGazePointer.Instance is { } ring)
                {
                    ring.SetPosition(raycast.WorldPosition, GetRectTransformNormal(rect));
                    ring.RequestShow();
                }
                if (line is not null)
                    SetLinePoint(line, 1, raycast.WorldPosition);
            }
        }
        else if (raycast.Module is PhysicsRaycaster physicsRaycaster)
        {
            PlaceOnCollider(left, raycast, physicsRaycaster, line);
        }

        // Copied only now that the left record has its ray, hit and screen position, so that the
        // three buttons agree.
        GetPointerData(MouseRightId, out var rightData, create: true);
        CopyRay(left, rightData!, PointerButton.Right);
        GetPointerData(MouseMiddleId, out var middleData, create: true);
        CopyRay(left, middleData!, PointerButton.Middle);

        mouseState.SetButtonState(PointerButton.Left, GetGazeButtonState(), left);
        mouseState.SetButtonState(PointerButton.Right, FramePressState.NotChanged, rightData!);
        mouseState.SetButtonState(PointerButton.Middle, FramePressState.NotChanged, middleData!);
        return mouseState;
    }

    /// <summary>What the click did this frame: the gaze key, the controller's click button on the active controller, or the left mouse button.</summary>
    protected virtual FramePressState GetGazeButtonState()
    {
        var keys = InputState.For(Host);
        var mouse = Input;
        var down = keys.GetKeyDown(GazeClickKey)
            || ControllerInput.GetDown(JoyPadClickButton, ControllerId.Active)
            || mouse is not null && mouse.GetMouseButtonDown(0);
        var up = keys.GetKeyUp(GazeClickKey)
            || ControllerInput.GetUp(JoyPadClickButton, ControllerId.Active)
            || mouse is not null && mouse.GetMouseButtonUp(0);
        // Down and up may come from different sources: a key pressed in the frame the mouse button
        // is released also gives PressedAndReleased.
        return (down, up) switch
        {
            (true, true) => FramePressState.PressedAndReleased,
            (true, false) => FramePressState.Pressed,
            (false, true) => FramePressState.Released,
            _ => FramePressState.NotChanged,
        };
    }

    /// <summary>
    /// Handles a collider hit. Only the ring may move to the sphere cast's nearer point; the screen
    /// position and the laser's end stay on the ray's own hit.
    /// </summary>
    private void PlaceOnCollider(RayPointerData left, RaycastResult raycast, PhysicsRaycaster physicsRaycaster, LineRenderer? line)
    {
        var ring = ControllerOVRGazePointer.Instance;
        var ringPosition = raycast.WorldPosition;
        if (PerformSphereCastForGazepointer && ring is not null)
        {
            sphereCastResults.Clear();
            var reach = physicsRaycaster.EventCamera?.FarClipPlane ?? physicsRaycaster.MaxRayDistance;
            // The radius is the ring's size from its last placement, as SetPosition runs later:
            // placed 2 units away with the default multiplier 0.03 and cursor radius 1, it is
            // 0.06.
            physicsRaycaster.SpherecastAlong(left.WorldSpaceRay, ring.CurrentScale * ring.CursorRadius, reach, sphereCastResults);
            if (sphereCastResults.Count > 0 && sphereCastResults[0].Distance < raycast.Distance)
                ringPosition = sphereCastResults[0].WorldPosition;
            sphereCastResults.Clear();
        }
        left.Position = physicsRaycaster.GetScreenPosition(raycast.WorldPosition);
        if (ring is not null)
            ring.RequestShow();
        if (line is not null)
            SetLinePoint(line, 1, raycast.WorldPosition);
        if (ring is null)
            return;
        // Either the ring lies flat on the surface or it faces along the ray.
        if (MatchNormalOnPhysicsColliders)
            ring.SetPosition(ringPosition, raycast.WorldNormal);
        else
            ring.SetPosition(ringPosition);
    }

    private static void CopyRay(RayPointerData from, RayPointerData to, PointerButton button)
    {
        to.Reset();
        CopyFromTo(from, to);
        to.WorldSpaceRay = from.WorldSpaceRay;
        // Set after the copy, so the record ends up with its own button whatever was copied.
        to.Button = button;
    }

    // The laser may keep its points in its own space (it hangs on the hand); the module works in world space.
    private static void SetLinePoint(LineRenderer line, int index, Vector3 worldPoint)
    {
        // Both ends, index 0 and 1, must exist before either is set; a line with more points keeps
        // them.
        if (line.PositionCount < 2)
            line.PositionCount = 2;
        line.SetPosition(index, line.UseWorldSpace ? worldPoint : line.Transform.InverseTransformPoint(worldPoint));
    }
}
