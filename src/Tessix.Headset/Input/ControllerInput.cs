using System.Numerics;
using Tessix.Engine;

namespace Tessix.Headset;

/// <summary>
/// The headset's input API for components: connected and active controllers, buttons held, pressed and
/// released this frame, touches, 2D axes, controller poses and the product name, all for the current host.
/// A controller argument may be a set (see <see cref="ControllerView"/>); without a headset installed every
/// answer is the resting one.
/// </summary>
public static class ControllerInput
{
    // Answers for a host without a headset; nothing ever writes to it.
    private static readonly HeadsetFrame empty = new();

    public static ControllerId GetConnectedControllers() => Frame.Connected;

    public static ControllerId GetActiveController() => Frame.Active;

    /// <summary>True when every controller of the set is connected (<see cref="ControllerId.Touch"/>: both of the pair).</summary>
    public static bool IsControllerConnected(ControllerId controller)
    {
        var frame = Frame;
        var set = ControllerView.Resolve(frame, controller);
        return set != ControllerId.None && (frame.Connected & set) == set;
    }

    /// <summary>True while any of <paramref name="buttons"/> is held on the controller.</summary>
    public static bool Get(ControllerButton buttons, ControllerId controller = ControllerId.Active) =>
        (View(Frame, controller).Buttons & buttons) != 0;

    /// <summary>True on the frame any of <paramref name="buttons"/> goes down.</summary>
    public static bool GetDown(ControllerButton buttons, ControllerId controller = ControllerId.Active)
    {
        var system = HeadsetSystem.ForCurrentHost;
        if (system is null)
            return false;
        var now = View(system.Current, controller).Buttons;
        var before = View(system.Previous, controller).Buttons;
        return (now & ~before & buttons) != 0;
    }

    /// <summary>True on the frame any of <paramref name="buttons"/> is let go.</summary>
    public static bool GetUp(ControllerButton buttons, ControllerId controller = ControllerId.Active)
    {
        var system = HeadsetSystem.ForCurrentHost;
        if (system is null)
            return false;
        var now = View(system.Current, controller).Buttons;
        var before = View(system.Previous, controller).Buttons;
        return (before & ~now & buttons) != 0;
    }

    public static bool Get(ControllerTouch touches, ControllerId controller = ControllerId.Active) =>
        (View(Frame, controller).Touches & touches) != 0;

    public static Vector2 Get(ControllerAxis2D axis, ControllerId controller = ControllerId.Active) =>
        View(Frame, controller).Axis(axis);

    public static Quaternion GetLocalControllerRotation(ControllerId controller) => View(Frame, controller).LocalRotation;

    public static Vector3 GetLocalControllerPosition(ControllerId controller) => View(Frame, controller).LocalPosition;

    /// <summary>The headset's product name, e.g. "Oculus Go"; empty without a headset.</summary>
    public static string ProductName => Frame.ProductName;

    private static HeadsetFrame Frame => HeadsetSystem.ForCurrentHost?.Current ?? empty;

    private static ControllerState View(HeadsetFrame frame, ControllerId controller) => ControllerView.Read(frame, controller);
}
