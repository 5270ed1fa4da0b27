/*
 * Keeps device state in plain members that a test sets directly, and answers the IDesktopDevices
 * queries from them. Nothing here resets between frames, so a key, delta or wheel step stays in
 * force until the test changes it.
 */
using System.Numerics;

namespace Tessix.Headset.Tests.Desktop;

/// <summary>Keyboard, mouse and gamepad held from the test, reported to the desktop headset as a backend would.</summary>
public sealed class TestDevices : IDesktopDevices
{
    public HashSet<DesktopKey> Keys { get; } = [];

    public HashSet<DesktopGamepadButton> GamepadButtons { get; } = [];

    public bool LeftButton { get; set; }

    public Vector2 MousePosition { get; set; } = new(640, 360);

    public Vector2 MouseDelta { get; set; }

    public float WheelSteps { get; set; }

    public bool IsGamepadConnected { get; set; }

    public Vector2 GamepadLeftStick { get; set; }

    public Vector2 GamepadRightStick { get; set; }

    public float GamepadLeftTrigger { get; set; }

    public float GamepadRightTrigger { get; set; }

    /// <summary>
    /// Null until SetCursorLocked is first called, which tells no request apart from a request to
    /// unlock.
    /// </summary>
    public bool? CursorLocked { get; private set; }

    public bool IsKeyHeld(DesktopKey key) => Keys.Contains(key);

    /// <summary>
    /// Any index but 0 reads as not held.
    /// </summary>
    public bool IsMouseButtonHeld(int button) => button == 0 && LeftButton;

    public bool IsGamepadButtonHeld(DesktopGamepadButton button) => GamepadButtons.Contains(button);

    public void SetCursorLocked(bool locked) => CursorLocked = locked;
}
