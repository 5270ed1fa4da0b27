using System.Numerics;
using Tessix.Engine;
using Tessix.Headset;

namespace TessixLobby.Input;

/// <summary>
/// The hand controller of the Oculus headsets: trigger, touchpad click and touch, Back, handedness and pose,
/// the touchpad click read as a four-way pad, and (once per frame, through <see cref="OVRTrackedControllerRig"/>)
/// notifications on the edges of the trigger and the touchpad click. Buttons are read on the
/// <see cref="PhysicalController"/>, touches and the touch point on the active controller.
/// </summary>
public static class OVRTrackedController
{
    public const float DPAD_CLICK_DISTANCE = 0.4f;
    public const float DPAD_NON_CLICK_DISTANCE = 0.4f;

    private static readonly HostLocal<EdgeState> state = new(() => new EdgeState());

    public static event Action? OnTriggerDown { add => state.Value.TriggerDown += value; remove => state.Value.TriggerDown -= value; }

    public static event Action? OnTriggerUp { add => state.Value.TriggerUp += value; remove => state.Value.TriggerUp -= value; }

    public static event Action? OnTouchpadDown { add => state.Value.TouchpadDown += value; remove => state.Value.TouchpadDown -= value; }

    public static event Action? OnTouchpadUp { add => state.Value.TouchpadUp += value; remove => state.Value.TouchpadUp -= value; }

    /// <summary>Raised on every frame the Back button is held.</summary>
    public static event Action? OnBackClicked { add => state.Value.BackClicked += value; remove => state.Value.BackClicked -= value; }

    /// <summary>Raised on every frame the touchpad is touched, with the touch point.</summary>
    public static event Action<Vector2>? OnTouch { add => state.Value.Touch += value; remove => state.Value.Touch -= value; }

    /// <summary>The left hand controller, else the right one, else the headset's touchpad, else the active controller.</summary>
    public static ControllerId PhysicalController
    {
        get
        {
            if (ControllerInput.IsControllerConnected(ControllerId.LTrackedRemote))
                return ControllerId.LTrackedRemote;
            if (ControllerInput.IsControllerConnected(ControllerId.RTrackedRemote))
                return ControllerId.RTrackedRemote;
            if (ControllerInput.IsControllerConnected(ControllerId.Touchpad))
                return ControllerId.Touchpad;
            return ControllerId.Active;
        }
    }

    public static Quaternion LocalRotation => ControllerInput.GetLocalControllerRotation(PhysicalController);

    public static Vector3 LocalPosition => ControllerInput.GetLocalControllerPosition(PhysicalController);

    public static bool Trigger => ControllerInput.Get(ControllerButton.PrimaryIndexTrigger, PhysicalController);

    public static bool TriggerUp => ControllerInput.GetUp(ControllerButton.PrimaryIndexTrigger, PhysicalController);

    public static bool TouchpadDown => ControllerInput.Get(ControllerButton.PrimaryTouchpad, PhysicalController);

    public static bool TouchpadTouched => ControllerInput.Get(ControllerTouch.PrimaryTouchpad, ControllerId.Active);

    public static Vector2 TouchpadPosition => ControllerInput.Get(ControllerAxis2D.PrimaryTouchpad, ControllerId.Active);

    public static Vector2 AnalogStickPosition => Vector2.Zero;

    public static bool Back => ControllerInput.Get(ControllerButton.Back, ControllerId.Active);

    public static bool BackUp => ControllerInput.GetUp(ControllerButton.Back, ControllerId.Active);

    public static bool LeftHanded => (ControllerInput.GetActiveController() & ControllerId.LTrackedRemote) != 0;

    public static bool RightHanded => (ControllerInput.GetActiveController() & ControllerId.RTrackedRemote) != 0;

    public static bool DpadLeft => IsDPadButton(DPadDirection.LEFT);

    public static bool DpadRight => IsDPadButton(DPadDirection.RIGHT);

    public static bool DpadUp => IsDPadButton(DPadDirection.TOP);

    public static bool DpadDown => IsDPadButton(DPadDirection.BOTTOM);

    /// <summary>True on the frame the touchpad click is let go with the finger in the zone; bounds are inclusive, so a corner point counts for both its zones.</summary>
    public static bool IsDPadButton(DPadDirection direction)
    {
        if (!ControllerInput.GetUp(ControllerButton.PrimaryTouchpad, PhysicalController))
            return false;
        var (x, y) = (TouchpadPosition.X, TouchpadPosition.Y);
        const float bound = DPAD_CLICK_DISTANCE;
        return direction switch
        {
            DPadDirection.LEFT => x <= -bound && y >= -bound && y <= bound,
            DPadDirection.RIGHT => x >= bound && y >= -bound && y <= bound,
            DPadDirection.TOP => x >= -bound && x <= bound && y >= bound,
            DPadDirection.BOTTOM => x >= -bound && x <= bound && y <= -bound,
            _ => false,
        };
    }

    /// <summary>Mirrors a rotation between left- and right-handed coordinates.</summary>
    public static Quaternion ConvertHandedness(Quaternion rotation) => new(-rotation.X, -rotation.Y, rotation.Z, rotation.W);

    public static Vector3 ConvertHandedness(Vector3 vector) => new(vector.X, vector.Y, -vector.Z);

    /// <summary>The per-frame step: raises the notifications and remembers the trigger and touchpad states.</summary>
    public static void UpdateTrackedController()
    {
        var edges = state.Value;
        if (Back)
            edges.BackClicked?.Invoke();
        var trigger = Trigger;
        if (edges.LastTriggerState && !trigger)
            edges.TriggerUp?.Invoke();
        else if (!edges.LastTriggerState && trigger)
            edges.TriggerDown?.Invoke();
        var touchpad = TouchpadDown;
        if (edges.LastTouchpadState && !touchpad)
            edges.TouchpadUp?.Invoke();
        else if (!edges.LastTouchpadState && touchpad)
            edges.TouchpadDown?.Invoke();
        if (TouchpadTouched)
            edges.Touch?.Invoke(TouchpadPosition);
        edges.LastTriggerState = trigger;
        edges.LastTouchpadState = touchpad;
    }

    private sealed class EdgeState
    {
        public Action? TriggerDown;
        public Action? TriggerUp;
        public Action? TouchpadDown;
        public Action? TouchpadUp;
        public Action? BackClicked;
        public Action<Vector2>? Touch;
        public bool LastTriggerState;
        public bool LastTouchpadState;
    }
}
