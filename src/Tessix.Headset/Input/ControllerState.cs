using System.Numerics;

namespace Tessix.Headset;

/// <summary>What one physical controller reports in one frame, in its own terms (a lone controller's stick is its primary one).</summary>
public struct ControllerState
{
    public ControllerState()
    {
    }

    public ControllerButton Buttons;
    public ControllerTouch Touches;
    public Vector2 PrimaryThumbstick;
    public Vector2 SecondaryThumbstick;
    public Vector2 PrimaryTouchpad;
    /// <summary>Rotation in the tracking space.</summary>
    public Quaternion LocalRotation = Quaternion.Identity;
    /// <summary>Position in the tracking space, metres.</summary>
    public Vector3 LocalPosition;

    public readonly Vector2 Axis(ControllerAxis2D axis) => axis switch
    {
        ControllerAxis2D.PrimaryThumbstick => PrimaryThumbstick,
        ControllerAxis2D.SecondaryThumbstick => SecondaryThumbstick,
        ControllerAxis2D.PrimaryTouchpad => PrimaryTouchpad,
        _ => Vector2.Zero,
    };
}
