using System.Numerics;

namespace Tessix.Headset;

/// <summary>
/// Reads a controller set out of a frame as one controller. <see cref="ControllerId.Active"/> stands for the
/// active controller; in the <see cref="ControllerId.Touch"/> pair the left controller's primary controls stay
/// primary and the right's become secondary (its trigger the secondary trigger, its stick the secondary
/// stick, its face buttons One and Two while the left's are Three and Four); other sets combine their
/// connected members: any button of any member, the first member's pose and the first non-zero axis.
/// </summary>
internal static class ControllerView
{
    public static ControllerState Read(HeadsetFrame frame, ControllerId controller)
    {
        var set = Resolve(frame, controller);
        var result = new ControllerState();
        var pair = (set & ControllerId.Touch) == ControllerId.Touch;
        var posed = false;
        // By index: a foreach over the read-only list would allocate an enumerator on every read.
        for (var i = 0; i < HeadsetFrame.Devices.Count; i++)
        {
            var device = HeadsetFrame.Devices[i];
            if ((set & device) == 0 || !frame.IsConnected(device))
                continue;
            var state = frame.Controller(device);
            if (pair && device == ControllerId.LTouch)
                state = AsPairLeft(state);
            else if (pair && device == ControllerId.RTouch)
                state = AsPairRight(state);
            result.Buttons |= state.Buttons;
            result.Touches |= state.Touches;
            result.PrimaryThumbstick = FirstNonZero(result.PrimaryThumbstick, state.PrimaryThumbstick);
            result.SecondaryThumbstick = FirstNonZero(result.SecondaryThumbstick, state.SecondaryThumbstick);
            result.PrimaryTouchpad = FirstNonZero(result.PrimaryTouchpad, state.PrimaryTouchpad);
            if (!posed)
            {
                result.LocalRotation = state.LocalRotation;
                result.LocalPosition = state.LocalPosition;
                posed = true;
            }
        }
        return result;
    }

    public static ControllerId Resolve(HeadsetFrame frame, ControllerId controller) =>
        (controller & ControllerId.Active) != 0 ? (controller & ~ControllerId.Active) | frame.Active : controller;

    private static ControllerState AsPairLeft(ControllerState state)
    {
        var buttons = state.Buttons & ~(ControllerButton.One | ControllerButton.Two);
        if ((state.Buttons & ControllerButton.One) != 0) buttons |= ControllerButton.Three;
        if ((state.Buttons & ControllerButton.Two) != 0) buttons |= ControllerButton.Four;
        state.Buttons = buttons;
        state.SecondaryThumbstick = Vector2.Zero;
        return state;
    }

    private static ControllerState AsPairRight(ControllerState state)
    {
        // The pair has one touchpad: the left controller's.
        var buttons = state.Buttons & (ControllerButton.One | ControllerButton.Two | ControllerButton.Back);
        if ((state.Buttons & ControllerButton.PrimaryIndexTrigger) != 0) buttons |= ControllerButton.SecondaryIndexTrigger;
        state.Buttons = buttons;
        state.Touches = ControllerTouch.None;
        state.SecondaryThumbstick = state.PrimaryThumbstick;
        state.PrimaryThumbstick = Vector2.Zero;
        state.PrimaryTouchpad = Vector2.Zero;
        return state;
    }

    private static Vector2 FirstNonZero(Vector2 sofar, Vector2 candidate) => sofar != Vector2.Zero ? sofar : candidate;
}
