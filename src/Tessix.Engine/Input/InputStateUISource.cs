using System.Numerics;
using Tessix.Engine.UI;

namespace Tessix.Engine.Input;

/// <summary>
/// The user interface's view of a host's keyboard, mouse and joysticks, as read this frame (filled by the
/// window backend, or by scripted input in a headless host), with the engine's named axes and buttons. A
/// navigation axis counts as a button going down on the frame one of its keys goes down or its stick
/// leaves the dead zone; either Enter key confirms an edit.
/// </summary>
public sealed class InputStateUISource(InputState state) : IUIInputSource
{
    /// <summary>Makes the host's input state what its user interface reads.</summary>
    public static void Install(EngineHost host) => UIInput.Install(host, For(host));

    /// <summary>A source over the host's input state, for a module that finds nothing installed.</summary>
    public static InputStateUISource For(EngineHost host) => new(InputState.For(host));

    public bool MousePresent => state.MousePresent;

    public Vector2 MousePosition => state.MousePosition;

    public Vector2 MouseScrollDelta => state.MouseScrollDelta;

    public string TypedText => state.InputString;

    public bool GetMouseButton(int button) => state.GetMouseButton(button);

    public bool GetMouseButtonDown(int button) => state.GetMouseButtonDown(button);

    public bool GetMouseButtonUp(int button) => state.GetMouseButtonUp(button);

    public float GetAxisRaw(string axisName) => Input.AxisOf(state, axisName);

    public bool GetButtonDown(string buttonName) => Input.ButtonOf(state, buttonName, ButtonEdge.Down);

    public bool GetKeyDown(EditKey key) => key switch
    {
        EditKey.Backspace => state.GetKeyDown(KeyCode.Backspace),
        EditKey.Delete => state.GetKeyDown(KeyCode.Delete),
        EditKey.Left => state.GetKeyDown(KeyCode.LeftArrow),
        EditKey.Right => state.GetKeyDown(KeyCode.RightArrow),
        EditKey.Home => state.GetKeyDown(KeyCode.Home),
        EditKey.End => state.GetKeyDown(KeyCode.End),
        EditKey.Return => state.GetKeyDown(KeyCode.Return) || state.GetKeyDown(KeyCode.KeypadEnter),
        EditKey.Escape => state.GetKeyDown(KeyCode.Escape),
        _ => false,
    };
}
