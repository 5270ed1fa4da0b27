using System.Numerics;
using Tessix.Engine;
using Tessix.Engine.UI;

namespace TessixLobby.Pointer;

// Presses, releases, drags and scrolls of the three-button pointer.
public partial class ControllerOVRInputModule
{
    private static readonly PointerButton[] otherButtons = [PointerButton.Right, PointerButton.Middle];

    private void ProcessPointers(MouseState state)
    {
        var left = state.GetButtonState(PointerButton.Left)!;
        var leftData = left.Data;
        if (!left.PressedThisFrame && !left.ReleasedThisFrame && !leftData.IsPointerMoving() && !leftData.IsScrolling())
            return;

        ProcessPress(left);
        ProcessMove(leftData);
        ProcessDrag(leftData);
        foreach (var button in otherButtons)
        {
            var other = state.GetButtonState(button)!;
            ProcessPress(other);
            ProcessDrag(other.Data);
        }

        if (!MathUtil.Approximately(leftData.ScrollDelta.LengthSquared(), 0f))
        {
            var scrollHandler = ExecuteEvents.GetEventHandler<IScrollHandler>(leftData.PointerCurrentRaycast.SceneObject);
            ExecuteEvents.ExecuteHierarchy(scrollHandler, leftData, ExecuteEvents.ScrollHandler);
        }
    }

    private void ProcessPress(ButtonState button)
    {
        var pointerEvent = button.Data;
        var currentOverGo = pointerEvent.PointerCurrentRaycast.SceneObject;

        if (button.PressedThisFrame)
        {
            pointerEvent.EligibleForClick = true;
            pointerEvent.Delta = Vector2.Zero;
            pointerEvent.Dragging = false;
            pointerEvent.UseDragThreshold = true;
            pointerEvent.PressPosition = pointerEvent.Position;
            if (pointerEvent is RayPointerData rayPointer)
                rayPointer.SwipeStart = CurrentMousePosition();
            pointerEvent.PointerPressRaycast = pointerEvent.PointerCurrentRaycast;
            DeselectIfSelectionChanged(currentOverGo, pointerEvent);

            var newPressed = ExecuteEvents.ExecuteHierarchy(currentOverGo, pointerEvent, ExecuteEvents.PointerDownHandler)
                ?? ExecuteEvents.GetEventHandler<IPointerClickHandler>(currentOverGo);
            var now = Host.Time.UnscaledTime;
            if (newPressed == pointerEvent.LastPress)
            {
                pointerEvent.ClickCount = now - pointerEvent.ClickTime < DoubleClickTime ? pointerEvent.ClickCount + 1 : 1;
                pointerEvent.ClickTime = now;
            }
            else
            {
                pointerEvent.ClickCount = 1;
            }
            pointerEvent.PointerPress = newPressed;
            pointerEvent.RawPointerPress = currentOverGo;
            pointerEvent.ClickTime = now;

            pointerEvent.PointerDrag = ExecuteEvents.GetEventHandler<IDragHandler>(currentOverGo);
            if (pointerEvent.PointerDrag is not null)
                ExecuteEvents.Execute(pointerEvent.PointerDrag, pointerEvent, ExecuteEvents.InitializePotentialDragHandler);
        }

        if (button.ReleasedThisFrame)
        {
            ExecuteEvents.Execute(pointerEvent.PointerPress, pointerEvent, ExecuteEvents.PointerUpHandler);
            var clickHandler = ExecuteEvents.GetEventHandler<IPointerClickHandler>(currentOverGo);
            if (pointerEvent.PointerPress is not null && pointerEvent.PointerPress == clickHandler && pointerEvent.EligibleForClick)
                ExecuteEvents.Execute(pointerEvent.PointerPress, pointerEvent, ExecuteEvents.PointerClickHandler);
            else if (pointerEvent.PointerDrag is not null)
                ExecuteEvents.ExecuteHierarchy(currentOverGo, pointerEvent, ExecuteEvents.DropHandler);

            pointerEvent.EligibleForClick = false;
            pointerEvent.PointerPress = null;
            pointerEvent.RawPointerPress = null;

            if (pointerEvent.PointerDrag is not null && pointerEvent.Dragging)
                ExecuteEvents.Execute(pointerEvent.PointerDrag, pointerEvent, ExecuteEvents.EndDragHandler);
            pointerEvent.Dragging = false;
            pointerEvent.PointerDrag = null;

            // The press may have moved the hover elsewhere (a control that hid itself): start the hover afresh.
            if (currentOverGo != pointerEvent.PointerEnter)
            {
                HandlePointerExitAndEnter(pointerEvent, null);
                HandlePointerExitAndEnter(pointerEvent, currentOverGo);
            }
        }
    }

    /// <summary>
    /// Begins a drag once the pointer has swung or swiped past the threshold with a drag handler under the
    /// press, then drags every frame; a ray pointer's position is offset by the swipe while it drags.
    /// </summary>
    protected override void ProcessDrag(PointerEventData pointerEvent)
    {
        var originalPosition = pointerEvent.Position;
        var moving = pointerEvent.IsPointerMoving();
        if (moving && pointerEvent.PointerDrag is not null && !pointerEvent.Dragging && ShouldStartDrag(pointerEvent))
        {
            if (pointerEvent is RayPointerData rayPointer)
                rayPointer.Position = SwipeAdjustedPosition(originalPosition, rayPointer);
            ExecuteEvents.Execute(pointerEvent.PointerDrag, pointerEvent, ExecuteEvents.BeginDragHandler);
            pointerEvent.Dragging = true;
        }
        if (moving && pointerEvent.Dragging && pointerEvent.PointerDrag is not null)
        {
            if (pointerEvent is RayPointerData rayPointer)
                rayPointer.Position = SwipeAdjustedPosition(originalPosition, rayPointer);
            if (pointerEvent.PointerPress != pointerEvent.PointerDrag)
            {
                ExecuteEvents.Execute(pointerEvent.PointerPress, pointerEvent, ExecuteEvents.PointerUpHandler);
                pointerEvent.EligibleForClick = false;
                pointerEvent.PointerPress = null;
                pointerEvent.RawPointerPress = null;
            }
            ExecuteEvents.Execute(pointerEvent.PointerDrag, pointerEvent, ExecuteEvents.DragHandler);
        }
    }

    /// <summary>
    /// A ray pointer starts dragging on a swipe past <see cref="SwipeDragThreshold"/> pixels (with swipe
    /// scrolling) or once the ray has swung more than <see cref="AngleDragThreshold"/> degrees from the press
    /// point, seen from the press camera; a plain pointer past the event system's pixel threshold.
    /// </summary>
    protected bool ShouldStartDrag(PointerEventData pointerEvent)
    {
        if (!pointerEvent.UseDragThreshold)
            return true;
        if (pointerEvent is RayPointerData rayPointer)
        {
            if (UseSwipeScroll && Vector2.Distance(rayPointer.SwipeStart, CurrentMousePosition()) > SwipeDragThreshold)
                return true;
            if (pointerEvent.PressEventCamera is not { } camera)
                return false;
            var cameraPosition = camera.Transform.Position;
            var atPress = VectorUtil.NormalizedOrZero(pointerEvent.PointerPressRaycast.WorldPosition - cameraPosition);
            var now = VectorUtil.NormalizedOrZero(pointerEvent.PointerCurrentRaycast.WorldPosition - cameraPosition);
            return Vector3.Dot(atPress, now) < MathF.Cos(AngleDragThreshold * 0.017453292f);
        }
        var threshold = EventSystem.PixelDragThreshold;
        return (pointerEvent.PressPosition - pointerEvent.Position).LengthSquared() >= threshold * threshold;
    }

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
