namespace Tessix.Engine.UI;

/// <summary>
/// A module of pointers: it keeps one record per pointer id, and gives the shared steps of pointer handling
/// (hover changes, press, release, click, drag and drop, scroll, selection clearing). Made for inheritance
/// by the desktop mouse module and by ray-pointer modules, which change the dispatch only through its hooks.
/// </summary>
public abstract partial class PointerInputModule : BaseInputModule
{
    public const int MouseLeftId = -1;
    public const int MouseRightId = -2;
    public const int MouseMiddleId = -3;

    private readonly MouseState mouseState = new();

    /// <summary>The records of this module's pointers by pointer id.</summary>
    protected Dictionary<int, PointerEventData> PointerData { get; } = [];

    /// <summary>Finds the record of <paramref name="id"/>; with <paramref name="create"/>, makes one when there is none and answers true.</summary>
    protected bool GetPointerData(int id, out PointerEventData? data, bool create)
    {
        if (PointerData.TryGetValue(id, out data) || !create)
            return false;
        data = new PointerEventData(EventSystem) { PointerId = id };
        PointerData[id] = data;
        return true;
    }

    protected void RemovePointerData(PointerEventData data) => PointerData.Remove(data.PointerId);

    protected PointerEventData? GetLastPointerEventData(int id)
    {
        GetPointerData(id, out var data, create: false);
        return data;
    }

    public override bool IsPointerOverGameObject(int pointerId) =>
        GetLastPointerEventData(pointerId)?.PointerEnter is { IsDestroyed: false };

    /// <summary>
    /// This frame's state of the mouse: the left record with its position, movement, scroll and hit; the
    /// right and middle records copying the left one's; and each button's press state.
    /// </summary>
    protected virtual MouseState GetMousePointerEventData(IUIInputSource input)
    {
        var created = GetPointerData(MouseLeftId, out var left, create: true);
        left!.Reset();
        var position = input.MousePosition;
        if (created)
            left.Position = position;
        left.Delta = position - left.Position;
        left.Position = position;
        left.ScrollDelta = input.MouseScrollDelta;
        left.Button = PointerButton.Left;
        EventSystem.RaycastAll(left, RaycastResultCache);
        left.PointerCurrentRaycast = FindFirstRaycast(RaycastResultCache);
        RaycastResultCache.Clear();

        GetPointerData(MouseRightId, out var right, create: true);
        right!.Reset();
        CopyFromTo(left, right);
        right.Button = PointerButton.Right;

        GetPointerData(MouseMiddleId, out var middle, create: true);
        middle!.Reset();
        CopyFromTo(left, middle);
        middle.Button = PointerButton.Middle;

        mouseState.SetButtonState(PointerButton.Left, StateForMouseButton(input, 0), left);
        mouseState.SetButtonState(PointerButton.Right, StateForMouseButton(input, 1), right);
        mouseState.SetButtonState(PointerButton.Middle, StateForMouseButton(input, 2), middle);
        return mouseState;
    }

    protected static void CopyFromTo(PointerEventData from, PointerEventData to)
    {
        to.Position = from.Position;
        to.Delta = from.Delta;
        to.ScrollDelta = from.ScrollDelta;
        to.PointerCurrentRaycast = from.PointerCurrentRaycast;
        to.PointerEnter = from.PointerEnter;
    }

    protected static FramePressState StateForMouseButton(IUIInputSource input, int button)
    {
        var pressed = input.GetMouseButtonDown(button);
        var released = input.GetMouseButtonUp(button);
        return (pressed, released) switch
        {
            (true, true) => FramePressState.PressedAndReleased,
            (true, false) => FramePressState.Pressed,
            (false, true) => FramePressState.Released,
            _ => FramePressState.NotChanged,
        };
    }

    /// <summary>Hover follows the current hit.</summary>
    protected virtual void ProcessMove(PointerEventData pointerEvent) =>
        HandlePointerExitAndEnter(pointerEvent, pointerEvent.PointerCurrentRaycast.SceneObject);

    /// <summary>A press somewhere other than the selection clears the selection.</summary>
    protected void DeselectIfSelectionChanged(SceneObject? currentOverGo, BaseEventData pointerEvent)
    {
        var selectHandler = ExecuteEvents.GetEventHandler<ISelectHandler>(currentOverGo);
        if (selectHandler != EventSystem.CurrentSelectedObject)
            EventSystem.SetSelectedGameObject(null, pointerEvent);
    }

    /// <summary>Every pointer leaves what it entered, the records are dropped and nothing stays selected.</summary>
    protected void ClearSelection()
    {
        var data = GetBaseEventData();
        foreach (var pointer in PointerData.Values)
            HandlePointerExitAndEnter(pointer, null);
        PointerData.Clear();
        EventSystem.SetSelectedGameObject(null, data);
    }
}
