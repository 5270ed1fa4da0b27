using System.Numerics;

namespace Tessix.Engine.UI;

/// <summary>
/// The device state the user interface reads, once per frame: the mouse in screen pixels (bottom-left
/// origin), its buttons (0 left, 1 right, 2 middle) with this frame's presses and releases, the wheel,
/// named navigation axes and buttons ("Horizontal", "Vertical", "Submit", "Cancel"), and the text typed
/// this frame. "Down" and "Up" answer true only in the frame the change happened.
/// </summary>
public interface IUIInputSource
{
    bool MousePresent { get; }

    Vector2 MousePosition { get; }

    /// <summary>Wheel movement this frame; +y is away from the user.</summary>
    Vector2 MouseScrollDelta { get; }

    bool GetMouseButton(int button);

    bool GetMouseButtonDown(int button);

    bool GetMouseButtonUp(int button);

    /// <summary>An axis in −1..1 without smoothing.</summary>
    float GetAxisRaw(string axisName);

    /// <summary>A named button (or an axis, as a button) went down this frame.</summary>
    bool GetButtonDown(string buttonName);

    /// <summary>Printable characters typed this frame, in order.</summary>
    string TypedText { get; }

    bool GetKeyDown(EditKey key);
}
