using System.Numerics;
using Tessix.Engine.UI;

namespace Tessix.Engine.Input;

/// <summary>The user interface's view of a host's keyboard, mouse and joysticks, as read this frame.</summary>
public sealed class InputStateUISource(InputState state) : IUIInputSource
{
    /// <summary>Makes the host's input state what its user interface reads.</summary>
    public static void Install(EngineHost host) => UIInput.Install(host, new InputStateUISource(InputState.For(host)));

    public bool MousePresent => state.MousePresent;

    public Vector2 MousePosition => state.MousePosition;

    public Vector2 MouseScrollDelta => state.MouseScrollDelta;

    public string TypedText => state.InputString;

    public bool GetMouseButton(int button) => state.GetMouseButton(button);

    public bool GetMouseButtonDown(int button) => state.GetMouseButtonDown(button);

    public bool GetMouseButtonUp(int button) => state.GetMouseButtonUp(button);

    public float GetAxisRaw(string axisName) => Input.AxisOf(state, axisName);

    public bool GetButtonDown(string buttonName) => Input.ButtonOf(state, buttonName, ButtonEdge.Down);

    public bool GetKeyDown(EditKey key) => state.GetKeyDown(key switch
    {
        EditKey.Backspace => KeyCode.Backspace,
        EditKey.Delete => KeyCode.Delete,
        EditKey.Left => KeyCode.LeftArrow,
        EditKey.Right => KeyCode.RightArrow,
        EditKey.Home => KeyCode.Home,
        EditKey.End => KeyCode.End,
        EditKey.Return => KeyCode.Return,
        EditKey.Escape => KeyCode.Escape,
        _ => KeyCode.None,
    });
}
