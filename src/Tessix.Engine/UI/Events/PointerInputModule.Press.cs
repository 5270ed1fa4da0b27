using System.Numerics;

namespace Tessix.Engine.UI;

// Presses, releases, clicks, drags, drops and scrolls of a three-button pointer, the same for every module.
public abstract partial class PointerInputModule
{
    private static readonly PointerButton[] otherButtons = [PointerButton.Right, PointerButton.Middle];

    /// <summary>Seconds within which a second press on the same object counts towards a double click.</summary>
    public const float DoubleClickTime = 0.3f;

    /// <summary>
    /// One frame of the pointer: the left button's press and release, hover and drag; the right and middle
    /// buttons' press, release and drag; then the wheel on the scroll handler above the hit.
    /// </summary>
    protected void ProcessPointerButtons(MouseState state)
    {
        var left = state.GetButtonState(PointerButton.Left)!;
        ProcessPress(left);
        ProcessMove(left.Data);
        ProcessDrag(left.Data);
        foreach (var button in otherButtons)
        {
            var other = state.GetButtonState(button)!;
            ProcessPress(other);
            ProcessDrag(other.Data);
        }
        var data = left.Data;
        if (!MathUtil.Approximately(data.ScrollDelta.LengthSquared(), 0f))
        {
            var scrollHandler = ExecuteEvents.GetEventHandler<IScrollHandler>(data.PointerCurrentRaycast.SceneObject);
            ExecuteEvents.ExecuteHierarchy(scrollHandler, data, ExecuteEvents.ScrollHandler);
        }
    }

    /// <summary>
    /// A press goes down to the handler above the hit and arms a click and a possible drag; a release (in
    /// the same frame too) sends up, then a click when it ends on the pressed object, or else a drop where a
    /// drag that really began ends. A press on nothing never counts towards a double click.
    /// </summary>
    protected void ProcessPress(ButtonState button)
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
            OnPressStarted(pointerEvent);
            pointerEvent.PointerPressRaycast = pointerEvent.PointerCurrentRaycast;
            DeselectIfSelectionChanged(currentOverGo, pointerEvent);

            var newPressed = ExecuteEvents.ExecuteHierarchy(currentOverGo, pointerEvent, ExecuteEvents.PointerDownHandler)
                ?? ExecuteEvents.GetEventHandler<IPointerClickHandler>(currentOverGo);
            var now = Host.Time.UnscaledTime;
            if (newPressed is not null && newPressed == pointerEvent.LastPress)
                pointerEvent.ClickCount = now - pointerEvent.ClickTime < DoubleClickTime ? pointerEvent.ClickCount + 1 : 1;
            else
                pointerEvent.ClickCount = 1;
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
            else if (pointerEvent.PointerDrag is not null && pointerEvent.Dragging)
                ExecuteEvents.ExecuteHierarchy(currentOverGo, pointerEvent, ExecuteEvents.DropHandler);

            pointerEvent.EligibleForClick = false;
            pointerEvent.PointerPress = null;
            pointerEvent.RawPointerPress = null;

            if (pointerEvent.PointerDrag is not null && pointerEvent.Dragging)
                ExecuteEvents.Execute(pointerEvent.PointerDrag, pointerEvent, ExecuteEvents.EndDragHandler);
            pointerEvent.Dragging = false;
            pointerEvent.PointerDrag = null;

            // A press may have moved the hover elsewhere (a button that hid itself): start the hover afresh.
            if (currentOverGo != pointerEvent.PointerEnter)
            {
                HandlePointerExitAndEnter(pointerEvent, null);
                HandlePointerExitAndEnter(pointerEvent, currentOverGo);
            }
        }
    }

    /// <summary>
    /// Begins a drag once the pointer has moved past the threshold with a drag handler under the press, then
    /// sends drag each frame it moves; a press that turns into a drag of another object gets its pointer-up
    /// and can no longer click.
    /// </summary>
    protected virtual void ProcessDrag(PointerEventData pointerEvent)
    {
        if (!pointerEvent.IsPointerMoving() || pointerEvent.PointerDrag is null)
            return;
        var position = pointerEvent.Position;
        if (!pointerEvent.Dragging && ShouldStartDrag(pointerEvent))
        {
            pointerEvent.Position = DragPosition(pointerEvent, position);
            ExecuteEvents.Execute(pointerEvent.PointerDrag, pointerEvent, ExecuteEvents.BeginDragHandler);
            pointerEvent.Dragging = true;
        }
        if (pointerEvent.Dragging && pointerEvent.PointerDrag is not null)
        {
            pointerEvent.Position = DragPosition(pointerEvent, position);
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

    /// <summary>Called as a press starts, before it is dispatched: a module notes what it needs of the press.</summary>
    protected virtual void OnPressStarted(PointerEventData pointerEvent) { }

    /// <summary>Whether a held press has moved far enough to drag: the event system's pixel threshold from the press position.</summary>
    protected virtual bool ShouldStartDrag(PointerEventData pointerEvent)
    {
        if (!pointerEvent.UseDragThreshold)
            return true;
        var threshold = EventSystem.PixelDragThreshold;
        return (pointerEvent.PressPosition - pointerEvent.Position).LengthSquared() >= threshold * threshold;
    }

    /// <summary>Where a dragging pointer is, given the position this frame gave it; unchanged for a plain pointer.</summary>
    protected virtual Vector2 DragPosition(PointerEventData pointerEvent, Vector2 position) => position;
}
