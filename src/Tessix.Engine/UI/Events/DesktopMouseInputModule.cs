/*
 * Polls one input source each frame and turns what it finds into selection and pointer events. The
 * event system calls UpdateModule first, so both mouse positions are current when
 * ShouldActivateModule compares them, then calls Process on the module it picked. Process offers
 * the frame to the selected object as an update, then a move, then submit or cancel, and skips the
 * later ones once a handler uses an earlier one. Pointer buttons are processed either way.
 */
using System.Numerics;

namespace Tessix.Engine.UI;

/// <summary>
/// The plain desktop module: the mouse points through the canvases' event cameras, its three buttons press,
/// click and drag, the wheel scrolls, and the navigation axes and the submit and cancel buttons drive the
/// selection. It reads everything from <see cref="BaseInputModule.Input"/>.
/// </summary>
public sealed class DesktopMouseInputModule : PointerInputModule
{
    /// <summary>
    /// Unscaled time before which a held axis sends no further move; a fresh press ignores it.
    /// </summary>
    private float nextAction;
    private Vector2 lastMousePosition;
    private Vector2 mousePosition;

    public string HorizontalAxis { get; set; } = "Horizontal";

    public string VerticalAxis { get; set; } = "Vertical";

    public string SubmitButton { get; set; } = "Submit";

    public string CancelButton { get; set; } = "Cancel";

    /// <summary>How often a held navigation axis repeats its move.</summary>
    public float InputActionsPerSecond { get; set; } = 10f;

    /// <summary>Run even without a mouse present.</summary>
    public bool ForceModuleActive { get; set; }

    public override void UpdateModule()
    {
        if (Input is not { } input)
            return;
        // Shift before reading: in the other order the two positions would be equal and mouse
        // movement could never wake the module.
        lastMousePosition = mousePosition;
        mousePosition = input.MousePosition;
    }

    public override bool IsModuleSupported() => Input is { } input && (ForceModuleActive || input.MousePresent);

    public override bool ShouldActivateModule()
    {
        if (!base.ShouldActivateModule() || Input is not { } input)
            return false;
        // A false answer does not stop a module already running; the event system switches only
        // when some module answers true.
        return ForceModuleActive
            || input.GetButtonDown(SubmitButton)
            || input.GetButtonDown(CancelButton)
            || !MathUtil.Approximately(input.GetAxisRaw(HorizontalAxis), 0f)
            || !MathUtil.Approximately(input.GetAxisRaw(VerticalAxis), 0f)
            || (mousePosition - lastMousePosition).LengthSquared() > 0f
            || input.GetMouseButtonDown(0);
    }

    public override void ActivateModule()
    {
        base.ActivateModule();
        if (Input is { } input)
        {
            mousePosition = input.MousePosition;
            lastMousePosition = mousePosition;
        }
        // A live selection is kept, and setting it again returns early without sending select
        // events.
        var toSelect = EventSystem.CurrentSelectedObject ?? EventSystem.FirstSelectedObject;
        EventSystem.SetSelectedGameObject(toSelect, GetBaseEventData());
    }

    public override void DeactivateModule()
    {
        base.DeactivateModule();
        ClearSelection();
    }

    public override void Process()
    {
        if (Input is not { } input)
            return;
        var used = SendUpdateEventToSelectedObject();
        if (EventSystem.SendNavigationEvents)
        {
            if (!used)
                used = SendMoveEventToSelectedObject(input);
            if (!used)
                SendSubmitEventToSelectedObject(input);
        }
        ProcessPointerButtons(GetMousePointerEventData(input));
    }

    private bool SendUpdateEventToSelectedObject()
    {
        var selected = EventSystem.CurrentSelectedObject;
        if (selected is null)
            return false;
        // The record arrives with its used flag cleared, so the result reflects only this send.
        var data = GetBaseEventData();
        ExecuteEvents.Execute(selected, data, ExecuteEvents.UpdateSelectedHandler);
        return data.Used;
    }

    // The first move of a press comes at once; a held axis repeats at the action rate.
    private bool SendMoveEventToSelectedObject(IUIInputSource input)
    {
        var now = Host.Time.UnscaledTime;
        var x = input.GetAxisRaw(HorizontalAxis);
        var y = input.GetAxisRaw(VerticalAxis);
        var horizontalDown = input.GetButtonDown(HorizontalAxis);
        var verticalDown = input.GetButtonDown(VerticalAxis);
        // Snaps a press to full deflection: a raw 0.2 becomes 1 and clears the 0.6 dead zone.
        if (horizontalDown)
            x = MathF.Sign(x);
        if (verticalDown)
            y = MathF.Sign(y);
        if (MathUtil.Approximately(x, 0f) && MathUtil.Approximately(y, 0f))
            return false;
        if (!horizontalDown && !verticalDown && now < nextAction)
            return false;
        // The dead zone tests the vector's length: (0.5, 0.4) gives 0.41 against 0.36, so it moves
        // right.
        var axis = GetAxisEventData(x, y, 0.6f);
        if (axis.MoveDir != MoveDirection.None)
            ExecuteEvents.Execute(EventSystem.CurrentSelectedObject, axis, ExecuteEvents.MoveHandler);
        // The default rate of 10 waits 0.1 s; the floor keeps a zero or negative rate from
        // dividing by zero.
        nextAction = now + 1f / MathF.Max(InputActionsPerSecond, 1e-3f);
        return axis.Used;
    }

    private bool SendSubmitEventToSelectedObject(IUIInputSource input)
    {
        var selected = EventSystem.CurrentSelectedObject;
        if (selected is null)
            return false;
        // Submit and cancel share this record, so both are sent if pressed together, and either
        // handler can mark it used.
        var data = GetBaseEventData();
        if (input.GetButtonDown(SubmitButton))
            ExecuteEvents.Execute(selected, data, ExecuteEvents.SubmitHandler);
        if (input.GetButtonDown(CancelButton))
            ExecuteEvents.Execute(selected, data, ExecuteEvents.CancelHandler);
        return data.Used;
    }
}
