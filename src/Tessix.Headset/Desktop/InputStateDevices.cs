using System.Numerics;
using Tessix.Engine;
using Tessix.Engine.Input;

namespace Tessix.Headset;

/// <summary>
/// The desktop devices as the host's input state has them this frame (filled by the window backend, or by
/// scripted input in a headless host). Install the headset after the device source, so that it reads this
/// frame's state and not the last one's.
/// </summary>
public sealed class InputStateDevices(EngineHost host) : IDesktopDevices
{
    // Joystick button numbers of the engine's input state: face buttons south, east, west, north, then
    // bumpers, back, start, stick clicks, d-pad, and the triggers as buttons.
    private const int StartButton = 7;
    private const int LeftStickButton = 8;
    private const int RightStickButton = 9;
    private const int LeftTriggerButton = 14;
    private const int RightTriggerButton = 15;

    private InputState State => InputState.For(host);

    public bool IsKeyHeld(DesktopKey key) => State.GetKey(ToKeyCode(key));

    public bool IsMouseButtonHeld(int button) => State.GetMouseButton(button);

    public Vector2 MousePosition => State.MousePosition;

    public Vector2 MouseDelta => State.MouseDelta;

    public float WheelSteps => State.MouseScrollDelta.Y;

    public bool IsGamepadConnected => State.JoystickNames.Count > 0;

    public Vector2 GamepadLeftStick => State.JoystickLeftStick;

    public Vector2 GamepadRightStick => State.JoystickRightStick;

    public float GamepadLeftTrigger => State.GetJoystickButton(LeftTriggerButton) ? 1f : 0f;

    public float GamepadRightTrigger => State.GetJoystickButton(RightTriggerButton) ? 1f : 0f;

    public bool IsGamepadButtonHeld(DesktopGamepadButton button) => State.GetJoystickButton(button switch
    {
        DesktopGamepadButton.South => 0,
        DesktopGamepadButton.East => 1,
        DesktopGamepadButton.West => 2,
        DesktopGamepadButton.North => 3,
        DesktopGamepadButton.Start => StartButton,
        DesktopGamepadButton.LeftStick => LeftStickButton,
        DesktopGamepadButton.RightStick => RightStickButton,
        _ => -1,
    });

    public void SetCursorLocked(bool locked)
    {
        State.CursorLocked = locked;
        State.CursorVisible = !locked;
    }

    public static KeyCode ToKeyCode(DesktopKey key) => key switch
    {
        DesktopKey.W => KeyCode.W,
        DesktopKey.A => KeyCode.A,
        DesktopKey.S => KeyCode.S,
        DesktopKey.D => KeyCode.D,
        DesktopKey.Q => KeyCode.Q,
        DesktopKey.E => KeyCode.E,
        DesktopKey.R => KeyCode.R,
        DesktopKey.Tab => KeyCode.Tab,
        DesktopKey.Escape => KeyCode.Escape,
        DesktopKey.H => KeyCode.H,
        DesktopKey.F1 => KeyCode.F1,
        DesktopKey.LeftAlt => KeyCode.LeftAlt,
        DesktopKey.F10 => KeyCode.F10,
        _ => KeyCode.None,
    };
}
