using System.Numerics;
using Tessix.Engine;
using Tessix.Engine.Input;
using Tessix.Engine.Rendering;
using Tessix.Engine.UI;
using Tessix.Headset;
using TessixLobby.Input;

namespace TessixLobby.Pointer;

/// <summary>
/// The event system's input module on the Oculus rigs: it casts the hand controller's ray (or the head's,
/// without a suitable controller) through the canvases and colliders, draws the laser to the hit, places
/// the pointer ring there, and turns the ray with one click button into pointer events (enter and exit,
/// down, up, click, drag, drop, scroll). Keyboard-style navigation (move, submit, cancel) goes to the
/// selection. It reads the mouse, navigation axes and buttons from <see cref="BaseInputModule.Input"/>
/// (the host's device state when no user-interface source is installed) and the controller from the headset.
/// </summary>
public partial class ControllerOVRInputModule : PointerInputModule
{
    /// <summary>How far the laser reaches when the ray hits nothing.</summary>
    public const float LaserLength = 500f;

    private readonly Dictionary<int, RayPointerData> vrRayPointerData = [];
    private readonly MouseState mouseState = new();
    private float nextAction;
    private Vector2 lastMousePosition;
    private Vector2 mousePosition;
    private string horizontalAxis = "Horizontal";
    private string verticalAxis = "Vertical";
    private string submitButton = "Submit";
    private string cancelButton = "Cancel";
    private float inputActionsPerSecond = 10f;
    private bool allowActivationOnMobileDevice;

    /// <summary>Origin of the tracking space: the controller pose from the headset is relative to it.</summary>
    public Transform? TrackingSpace { get; set; }

    /// <summary>The laser: a line of two points.</summary>
    public LineRenderer? LineRenderer { get; set; }

    /// <summary>Origin and direction of the head ray, used when no controller drives the ray.</summary>
    public Transform? RayTransform { get; set; }

    /// <summary>The controller button that clicks; the rig chooses it when it starts.</summary>
    public ControllerButton JoyPadClickButton { get; set; } = ControllerButton.One;

    /// <summary>A keyboard key that clicks as well.</summary>
    public KeyCode GazeClickKey { get; set; } = KeyCode.Space;

    /// <summary>Refine a collider hit by a sphere cast with the ring's radius.</summary>
    public bool PerformSphereCastForGazepointer { get; set; }

    /// <summary>Turn the ring to a collider hit's surface normal.</summary>
    public bool MatchNormalOnPhysicsColliders { get; set; }

    /// <summary>Scroll with the secondary thumbstick.</summary>
    public bool UseRightStickScroll { get; set; } = true;

    /// <summary>Per-axis dead zone of the stick scroll.</summary>
    public float RightStickDeadZone { get; set; } = 0.15f;

    /// <summary>A swipe of the mouse position starts and drives drags.</summary>
    public bool UseSwipeScroll { get; set; } = true;

    /// <summary>Swipe length in screen pixels that starts a drag.</summary>
    public float SwipeDragThreshold { get; set; } = 2f;

    /// <summary>Factor from swipe length to drag offset.</summary>
    public float SwipeDragScale { get; set; } = 1f;

    public bool InvertSwipeXAxis { get; set; }

    /// <summary>The canvas ray caster that the ray pointer last entered.</summary>
    public ControllerOVRRaycaster? ActiveGraphicRaycaster { get; set; }

    /// <summary>Degrees the ray must swing away from the press point to start a drag.</summary>
    public float AngleDragThreshold { get; set; } = 1f;

    public bool AllowActivationOnMobileDevice
    {
        get => allowActivationOnMobileDevice;
        set => allowActivationOnMobileDevice = value;
    }

    /// <summary>How often a held navigation axis repeats its move.</summary>
    public float InputActionsPerSecond
    {
        get => inputActionsPerSecond;
        set => inputActionsPerSecond = value;
    }

    public string HorizontalAxis
    {
        get => horizontalAxis;
        set => horizontalAxis = value;
    }

    public string VerticalAxis
    {
        get => verticalAxis;
        set => verticalAxis = value;
    }

    public string SubmitButton
    {
        get => submitButton;
        set => submitButton = value;
    }

    public string CancelButton
    {
        get => cancelButton;
        set => cancelButton = value;
    }

    public InputMode InputMode => InputMode.Mouse;

    public ControllerId Controller => OVRInputUtils.GetCurrentController();

    /// <summary>The ray pointer records by pointer id; made on first use and kept for the module's life.</summary>
    public IReadOnlyDictionary<int, RayPointerData> RayPointers => vrRayPointerData;

    /// <summary>Finds the ray pointer record of <paramref name="id"/>; with <paramref name="create"/>, makes one when there is none and answers true.</summary>
    public bool GetPointerData(int id, out RayPointerData? data, bool create)
    {
        if (vrRayPointerData.TryGetValue(id, out data) || !create)
            return false;
        data = new RayPointerData(EventSystem) { PointerId = id };
        vrRayPointerData[id] = data;
        return true;
    }

    /// <summary>The unit normal of a rectangle's front: (bottom-right − bottom-left) × (top-left − bottom-left).</summary>
    public static Vector3 GetRectTransformNormal(RectTransform rectTransform)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        rectTransform.GetWorldCorners(corners);
        return VectorUtil.NormalizedOrZero(Vector3.Cross(corners[3] - corners[0], corners[1] - corners[0]));
    }

    /// <summary>The secondary thumbstick as a scroll, each component below the dead zone dropped; zero without stick scrolling.</summary>
    public Vector2 GetExtraScrollDelta()
    {
        if (!UseRightStickScroll)
            return Vector2.Zero;
        var stick = ControllerInput.Get(ControllerAxis2D.SecondaryThumbstick, ControllerId.Active);
        return new Vector2(
            MathF.Abs(stick.X) < RightStickDeadZone ? 0f : stick.X,
            MathF.Abs(stick.Y) < RightStickDeadZone ? 0f : stick.Y);
    }

    /// <summary>Every pointer record leaves what it entered, the event system's own records are dropped and nothing stays selected.</summary>
    public new void ClearSelection()
    {
        var data = GetBaseEventData();
        foreach (var pointer in PointerData.Values)
            HandlePointerExitAndEnter(pointer, null);
        foreach (var pointer in vrRayPointerData.Values)
            HandlePointerExitAndEnter(pointer, null);
        PointerData.Clear();
        EventSystem.SetSelectedGameObject(null, data);
    }

    public override bool IsPointerOverGameObject(int pointerId) =>
        vrRayPointerData.TryGetValue(pointerId, out var ray)
            ? ray.PointerEnter is { IsDestroyed: false }
            : base.IsPointerOverGameObject(pointerId);

    protected override void Awake() => UseHostDevicesUnlessInstalled();

    public override void UpdateModule()
    {
        UseHostDevicesUnlessInstalled();
        lastMousePosition = mousePosition;
        mousePosition = Input!.MousePosition;
    }

    public override bool IsModuleSupported() => allowActivationOnMobileDevice || Input is { MousePresent: true };

    public override bool ShouldActivateModule()
    {
        if (!base.ShouldActivateModule() || Input is not { } input)
            return false;
        return input.GetButtonDown(submitButton)
            || input.GetButtonDown(cancelButton)
            || !MathUtil.Approximately(input.GetAxisRaw(horizontalAxis), 0f)
            || !MathUtil.Approximately(input.GetAxisRaw(verticalAxis), 0f)
            || (mousePosition - lastMousePosition).LengthSquared() > 0f
            || input.GetMouseButtonDown(0);
    }

    public override void ActivateModule()
    {
        base.ActivateModule();
        UseHostDevicesUnlessInstalled();
        mousePosition = Input!.MousePosition;
        lastMousePosition = mousePosition;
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
        var used = SendUpdateEventToSelectedObject();
        if (!used && EventSystem.SendNavigationEvents)
        {
            if (!SendMoveEventToSelectedObject())
                SendSubmitEventToSelectedObject();
        }
        ProcessPointerButtons(GetGazePointerData());
    }

    // The window backend fills the host's device state; a host (or test) may install its own source instead.
    private void UseHostDevicesUnlessInstalled()
    {
        if (Input is null)
            Input = InputStateUISource.For(Host);
    }

    private bool SendUpdateEventToSelectedObject()
    {
        var selected = EventSystem.CurrentSelectedObject;
        if (selected is null)
            return false;
        var data = GetBaseEventData();
        ExecuteEvents.Execute(selected, data, ExecuteEvents.UpdateSelectedHandler);
        return data.Used;
    }

    // The first move of an axis press comes at once; a held axis repeats at the action rate.
    private bool SendMoveEventToSelectedObject()
    {
        var input = Input!;
        var now = Host.Time.UnscaledTime;
        var horizontalDown = input.GetButtonDown(horizontalAxis);
        var verticalDown = input.GetButtonDown(verticalAxis);
        if (!horizontalDown && !verticalDown && !(nextAction < now))
            return false;
        var x = input.GetAxisRaw(horizontalAxis);
        var y = input.GetAxisRaw(verticalAxis);
        if (horizontalDown)
            x = MathF.Sign(x);
        if (verticalDown)
            y = MathF.Sign(y);
        var axis = GetAxisEventData(x, y, 0.6f);
        if (!(MathUtil.Approximately(axis.MoveVector.X, 0f) && MathUtil.Approximately(axis.MoveVector.Y, 0f)))
            ExecuteEvents.Execute(EventSystem.CurrentSelectedObject, axis, ExecuteEvents.MoveHandler);
        nextAction = now + 1f / inputActionsPerSecond;
        return axis.Used;
    }

    private bool SendSubmitEventToSelectedObject()
    {
        var selected = EventSystem.CurrentSelectedObject;
        if (selected is null)
            return false;
        var input = Input!;
        var data = GetBaseEventData();
        if (input.GetButtonDown(submitButton))
            ExecuteEvents.Execute(selected, data, ExecuteEvents.SubmitHandler);
        if (input.GetButtonDown(cancelButton))
            ExecuteEvents.Execute(selected, data, ExecuteEvents.CancelHandler);
        return data.Used;
    }
}
