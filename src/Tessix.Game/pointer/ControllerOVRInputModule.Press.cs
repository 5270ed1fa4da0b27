using System.Numerics;
using Tessix.Engine;
using Tessix.Engine.UI;

namespace TessixLobby.Pointer;

// What a ray pointer does differently in the shared press and drag dispatch: a swing of the ray or a swipe
// of the mouse starts a drag, and the swipe moves the dragged position.
public partial class ControllerOVRInputModule
{
    /// <summary>A ray pointer remembers where the mouse was at the press, for swipe drags.</summary>
    protected override void OnPressStarted(PointerEventData pointerEvent)
    {
        if (pointerEvent is RayPointerData rayPointer)
            rayPointer.SwipeStart = CurrentMousePosition();
    }

    /// <summary>
    /// A ray pointer starts dragging on a swipe past <see cref="SwipeDragThreshold"/> pixels (with swipe
    /// scrolling) or once the ray has swung more than <see cref="AngleDragThreshold"/> degrees from the press
    /// point, seen from the press camera; a plain pointer past the event system's pixel threshold.
    /// </summary>
    protected override bool ShouldStartDrag(PointerEventData pointerEvent)
    {
        if (!pointerEvent.UseDragThreshold || pointerEvent is not RayPointerData rayPointer)
            return base.ShouldStartDrag(pointerEvent);
        if (UseSwipeScroll && Vector2.Distance(rayPointer.SwipeStart, CurrentMousePosition()) > SwipeDragThreshold)
            return true;
        if (pointerEvent.PressEventCamera is not { } camera)
            return false;
        var cameraPosition = camera.Transform.Position;
        var atPress = VectorUtil.NormalizedOrZero(pointerEvent.PointerPressRaycast.WorldPosition - cameraPosition);
        var now = VectorUtil.NormalizedOrZero(pointerEvent.PointerCurrentRaycast.WorldPosition - cameraPosition);
        return Vector3.Dot(atPress, now) < MathF.Cos(AngleDragThreshold * 0.017453292f);
    }

    /// <summary>A dragging ray pointer's position is offset by the swipe since the press.</summary>
    protected override Vector2 DragPosition(PointerEventData pointerEvent, Vector2 position) =>
        pointerEvent is RayPointerData rayPointer ? SwipeAdjustedPosition(position, rayPointer) : position;

    /// <summary>The position moved by the swipe since the press (x mirrored when asked), with swipe scrolling; unchanged without.</summary>
    protected Vector2 SwipeAdjustedPosition(Vector2 originalPosition, RayPointerData pointerEvent)
    {
        if (!UseSwipeScroll)
            return originalPosition;
        var swipe = CurrentMousePosition() - pointerEvent.SwipeStart;
        if (InvertSwipeXAxis)
            swipe.X = -swipe.X;
        return originalPosition + swipe * SwipeDragScale;
    }

    private Vector2 CurrentMousePosition() => Input?.MousePosition ?? mousePosition;
}
