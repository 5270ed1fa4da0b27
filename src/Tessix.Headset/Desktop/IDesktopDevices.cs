using System.Numerics;

namespace Tessix.Headset;

/// <summary>The desktop's keyboard, mouse and gamepad as this frame found them: what the desktop headset reads.</summary>
public interface IDesktopDevices
{
    bool IsKeyHeld(DesktopKey key);

    /// <summary>0 left, 1 right, 2 middle.</summary>
    bool IsMouseButtonHeld(int button);

    /// <summary>Pixels from the bottom-left corner of the window, y up.</summary>
    Vector2 MousePosition { get; }

    /// <summary>Pixels moved since the last frame, y up.</summary>
    Vector2 MouseDelta { get; }

    /// <summary>Wheel steps this frame, positive away from the user.</summary>
    float WheelSteps { get; }

    bool IsGamepadConnected { get; }

    /// <summary>Each axis -1..1, y up.</summary>
    Vector2 GamepadLeftStick { get; }

    Vector2 GamepadRightStick { get; }

    /// <summary>0 released to 1 fully pulled.</summary>
    float GamepadLeftTrigger { get; }

    float GamepadRightTrigger { get; }

    bool IsGamepadButtonHeld(DesktopGamepadButton button);

    /// <summary>Holds the cursor hidden in the window for mouse-look, or frees it.</summary>
    void SetCursorLocked(bool locked);
}
