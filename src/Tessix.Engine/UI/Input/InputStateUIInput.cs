using System.Numerics;
using Tessix.Engine.Input;
using EngineInput = Tessix.Engine.Input.Input;

namespace Tessix.Engine.UI;

/// <summary>
/// The user interface's device state read from the host's keyboard, mouse and joystick state (filled by
/// the window backend, or by scripted input in a headless host), with the engine's named axes and buttons.
/// An axis counts as a button going down on the frame one of its keys goes down.
/// </summary>
public sealed class InputStateUIInput(EngineHost host) : IUIInputSource
{
    private InputState State => InputState.For(host);

    public bool MousePresent => State.MousePresent;

    public Vector2 MousePosition => State.MousePosition;

    public Vector2 MouseScrollDelta => State.MouseScrollDelta;

    public string TypedText => State.InputString;

    public bool GetMouseButton(int button) => State.GetMouseButton(button);

    public bool GetMouseButtonDown(int button) => State.GetMouseButtonDown(button);

    public bool GetMouseButtonUp(int button) => State.GetMouseButtonUp(button);

    public float GetAxisRaw(string axisName) => EngineInput.AxisOf(State, axisName);

    public bool GetButtonDown(string buttonName)
    {
        var state = State;
        return buttonName switch
        {
            "Horizontal" => AnyDown(state, KeyCode.D, KeyCode.RightArrow, KeyCode.A, KeyCode.LeftArrow),
            "Vertical" => AnyDown(state, KeyCode.W, KeyCode.UpArrow, KeyCode.S, KeyCode.DownArrow),
            _ => EngineInput.ButtonOf(state, buttonName, ButtonEdge.Down),
        };
    }

    public bool GetKeyDown(EditKey key)
    {
        var state = State;
        return key switch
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

    private static bool AnyDown(InputState state, params ReadOnlySpan<KeyCode> keys)
    {
        foreach (var key in keys)
        {
            if (state.GetKeyDown(key))
                return true;
        }
        return false;
    }
}
