using System.Numerics;

namespace Tessix.Engine.UI;

/// <summary>
/// An input source set from code, for headless hosts: what is pressed, typed or scrolled between two frames
/// is seen as this frame's change by the next frame, and cleared when that frame ends.
/// </summary>
public sealed class ScriptedUIInput : IUIInputSource, IHostSystem
{
    private readonly bool[] held = new bool[3];
    private readonly bool[] down = new bool[3];
    private readonly bool[] up = new bool[3];
    private readonly Dictionary<string, float> axes = [];
    private readonly HashSet<string> buttonsDown = [];
    private readonly HashSet<EditKey> keysDown = [];
    private string typed = "";

    /// <summary>Creates a scripted source and installs it on the host as its user-interface input.</summary>
    public static ScriptedUIInput Install(EngineHost host)
    {
        var input = new ScriptedUIInput();
        host.AddSystem(input);
        UIInput.Install(host, input);
        return input;
    }

    public bool MousePresent { get; set; } = true;

    public Vector2 MousePosition { get; private set; }

    public Vector2 MouseScrollDelta { get; private set; }

    public string TypedText => typed;

    public void MoveMouse(Vector2 position) => MousePosition = position;

    public void PressMouse(int button = 0)
    {
        CheckButton(button);
        if (held[button])
            return;
        held[button] = true;
        down[button] = true;
    }

    public void ReleaseMouse(int button = 0)
    {
        CheckButton(button);
        if (!held[button])
            return;
        held[button] = false;
        up[button] = true;
    }

    /// <summary>A press and a release within one frame.</summary>
    public void ClickMouse(int button = 0)
    {
        PressMouse(button);
        ReleaseMouse(button);
    }

    public void Scroll(Vector2 delta) => MouseScrollDelta += delta;

    /// <summary>Sets an analogue axis (a stick), which is not a button press.</summary>
    public void SetAxis(string axisName, float value) => axes[axisName] = Math.Clamp(value, -1f, 1f);

    /// <summary>Presses the key of an axis (an arrow): the axis jumps to the value and counts as its button going down.</summary>
    public void PressAxis(string axisName, float value)
    {
        SetAxis(axisName, value);
        buttonsDown.Add(axisName);
    }

    public void PressButton(string buttonName) => buttonsDown.Add(buttonName);

    public void Type(string characters) => typed += characters;

    public void PressKey(EditKey key) => keysDown.Add(key);

    public bool GetMouseButton(int button) => button is >= 0 and < 3 && held[button];

    public bool GetMouseButtonDown(int button) => button is >= 0 and < 3 && down[button];

    public bool GetMouseButtonUp(int button) => button is >= 0 and < 3 && up[button];

    public float GetAxisRaw(string axisName) => axes.GetValueOrDefault(axisName);

    public bool GetButtonDown(string buttonName) => buttonsDown.Contains(buttonName);

    public bool GetKeyDown(EditKey key) => keysDown.Contains(key);

    private static void CheckButton(int button)
    {
        if (button is < 0 or > 2)
            throw new ArgumentOutOfRangeException(nameof(button), button, "Mouse buttons are 0 (left), 1 (right) and 2 (middle).");
    }

    void IHostSystem.OnFrameEnd()
    {
        Array.Clear(down);
        Array.Clear(up);
        buttonsDown.Clear();
        keysDown.Clear();
        typed = "";
        MouseScrollDelta = Vector2.Zero;
    }
}
