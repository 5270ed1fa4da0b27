using System.Numerics;
using Tessix.Headset;

namespace TessixLobby.Input;

/// <summary>Which controller is the current one, and whether it is in the left hand.</summary>
public static class OVRInputUtils
{
    /// <summary>A hand controller in the left, else the right hand, else the right, else the left thumbstick controller, else the active controller.</summary>
    public static ControllerId GetCurrentController()
    {
        var connected = ControllerInput.GetConnectedControllers();
        if ((connected & ControllerId.LTrackedRemote) != 0)
            return ControllerId.LTrackedRemote;
        if ((connected & ControllerId.RTrackedRemote) != 0)
            return ControllerId.RTrackedRemote;
        if ((connected & ControllerId.RTouch) != 0)
            return ControllerId.RTouch;
        if ((connected & ControllerId.LTouch) != 0)
            return ControllerId.LTouch;
        return ControllerInput.GetActiveController();
    }

    public static bool IsLeftController() => GetCurrentController() is ControllerId.LTrackedRemote or ControllerId.LTouch;

    public static bool IsTouchController() => ControllerInput.IsControllerConnected(ControllerId.Touch);

    public static Vector2 AnalogStickPos() =>
        IsTouchController() ? ControllerInput.Get(ControllerAxis2D.SecondaryThumbstick, ControllerId.Active) : Vector2.Zero;

    public static Quaternion GetLocalControllerRotation() => ControllerInput.GetLocalControllerRotation(GetCurrentController());
}
