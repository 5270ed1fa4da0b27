using System.Numerics;
using System.Text;

namespace Tessix.Engine.Input;

/// <summary>
/// The keyboard, mouse and joysticks as they were read at the start of this frame. One device source per
/// host (the desktop backend, or <see cref="ScriptedInput"/> in a headless host) calls
/// <see cref="BeginFrame"/> and then reports what is held; pressed and released are the differences from
/// the previous frame, so a press has to be held for at least one frame to be seen.
/// </summary>
public sealed class InputState
{
    public const int MouseButtonCount = 3;
    public const int JoystickButtonCount = 16;

    private static readonly HostLocal<InputState> slot = new(() => new InputState());
    private static readonly int keyCount = Enum.GetValues<KeyCode>().Length;

    private readonly bool[] keys = new bool[keyCount];
    private readonly bool[] keysDown = new bool[keyCount];
    private readonly bool[] keysUp = new bool[keyCount];
    private readonly bool[] mouse = new bool[MouseButtonCount];
    private readonly bool[] mouseDown = new bool[MouseButtonCount];
    private readonly bool[] mouseUp = new bool[MouseButtonCount];
    private readonly bool[] joystick = new bool[JoystickButtonCount];
    private readonly bool[] joystickDown = new bool[JoystickButtonCount];
    private readonly bool[] joystickUp = new bool[JoystickButtonCount];
    private readonly StringBuilder typed = new();
    private string typedText = "";
    private bool mousePositionKnown;

    public static InputState For(EngineHost host) => slot.Get(host);

    /// <summary>Pixels from the bottom-left corner of the window, y up.</summary>
    public Vector2 MousePosition { get; private set; }

    /// <summary>Pixels moved since the previous frame, y up.</summary>
    public Vector2 MouseDelta { get; private set; }

    /// <summary>Wheel steps this frame; y positive scrolls up (away from the user).</summary>
    public Vector2 MouseScrollDelta { get; private set; }

    public bool MousePresent { get; set; } = true;

    /// <summary>The game's wish: the cursor held in the window's centre (mouse-look). The backend applies it.</summary>
    public bool CursorLocked { get; set; }

    /// <summary>The game's wish: the cursor drawn. The backend applies it.</summary>
    public bool CursorVisible { get; set; } = true;

    /// <summary>Names of the connected joysticks; empty when there are none.</summary>
    public IReadOnlyList<string> JoystickNames { get; private set; } = [];

    /// <summary>The first joystick's left stick, each axis −1..1 with y up.</summary>
    public Vector2 JoystickLeftStick { get; private set; }

    public Vector2 JoystickRightStick { get; private set; }

    /// <summary>The left stick as it was in the previous frame, for telling when it leaves the centre.</summary>
    public Vector2 PreviousJoystickLeftStick { get; private set; }

    /// <summary>Characters typed this frame, for text fields.</summary>
    public string InputString => typedText;

    public bool AnyKey { get; private set; }

    public bool AnyKeyDown { get; private set; }

    public bool GetKey(KeyCode key) => keys[(int)key];

    public bool GetKeyDown(KeyCode key) => keysDown[(int)key];

    public bool GetKeyUp(KeyCode key) => keysUp[(int)key];

    /// <summary>0 left, 1 right, 2 middle.</summary>
    public bool GetMouseButton(int button) => (uint)button < MouseButtonCount && mouse[button];

    public bool GetMouseButtonDown(int button) => (uint)button < MouseButtonCount && mouseDown[button];

    public bool GetMouseButtonUp(int button) => (uint)button < MouseButtonCount && mouseUp[button];

    public bool GetJoystickButton(int button) => (uint)button < JoystickButtonCount && joystick[button];

    public bool GetJoystickButtonDown(int button) => (uint)button < JoystickButtonCount && joystickDown[button];

    public bool GetJoystickButtonUp(int button) => (uint)button < JoystickButtonCount && joystickUp[button];

    /// <summary>Starts a new frame: clears this frame's edges, movement and typed text.</summary>
    public void BeginFrame()
    {
        Array.Clear(keysDown);
        Array.Clear(keysUp);
        Array.Clear(mouseDown);
        Array.Clear(mouseUp);
        Array.Clear(joystickDown);
        Array.Clear(joystickUp);
        PreviousJoystickLeftStick = JoystickLeftStick;
        MouseDelta = Vector2.Zero;
        MouseScrollDelta = Vector2.Zero;
        typed.Clear();
        typedText = "";
        AnyKeyDown = false;
        AnyKey = false;
        foreach (var held in keys)
            AnyKey |= held;
        foreach (var held in mouse)
            AnyKey |= held;
    }

    public void SetKey(KeyCode key, bool held)
    {
        var i = (int)key;
        if (key == KeyCode.None || keys[i] == held)
            return;
        keys[i] = held;
        if (held)
        {
            keysDown[i] = true;
            AnyKeyDown = true;
            AnyKey = true;
        }
        else
        {
            keysUp[i] = true;
        }
    }

    public void SetMouseButton(int button, bool held)
    {
        if ((uint)button >= MouseButtonCount || mouse[button] == held)
            return;
        mouse[button] = held;
        if (held)
        {
            mouseDown[button] = true;
            AnyKeyDown = true;
            AnyKey = true;
        }
        else
        {
            mouseUp[button] = true;
        }
    }

    /// <summary>Moves the pointer; the first position a source reports gives no delta.</summary>
    public void SetMousePosition(Vector2 position)
    {
        if (mousePositionKnown)
            MouseDelta += position - MousePosition;
        mousePositionKnown = true;
        MousePosition = position;
    }

    /// <summary>Movement without a position change, as a locked cursor reports it.</summary>
    public void AddMouseDelta(Vector2 delta) => MouseDelta += delta;

    public void AddScroll(Vector2 steps) => MouseScrollDelta += steps;

    public void AddTypedText(string text)
    {
        typed.Append(text);
        typedText = typed.ToString();
    }

    public void AddTypedCharacter(int codepoint)
    {
        if (codepoint is < 32 or > 0x10FFFF || codepoint is >= 0xD800 and <= 0xDFFF)
            return;
        typed.Append(char.ConvertFromUtf32(codepoint));
        typedText = typed.ToString();
    }

    public void SetJoysticks(IReadOnlyList<string> names, Vector2 leftStick, Vector2 rightStick)
    {
        JoystickNames = names;
        JoystickLeftStick = ClampStick(leftStick);
        JoystickRightStick = ClampStick(rightStick);
    }

    public void SetJoystickButton(int button, bool held)
    {
        if ((uint)button >= JoystickButtonCount || joystick[button] == held)
            return;
        joystick[button] = held;
        if (held)
            joystickDown[button] = true;
        else
            joystickUp[button] = true;
    }

    private static Vector2 ClampStick(Vector2 stick) =>
        new(Math.Clamp(stick.X, -1f, 1f), Math.Clamp(stick.Y, -1f, 1f));
}
