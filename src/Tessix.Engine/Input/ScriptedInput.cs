using System.Numerics;

namespace Tessix.Engine.Input;

/// <summary>
/// The input device of a headless host: tests and scripts say what is held, and at the start of each frame
/// it is reported to the host's <see cref="InputState"/> as a real device would be. A tap holds for exactly
/// one frame.
/// </summary>
public sealed class ScriptedInput : IHostSystem
{
    private readonly EngineHost host;
    private readonly HashSet<KeyCode> heldKeys = [];
    private readonly HashSet<KeyCode> tappedKeys = [];
    private readonly bool[] heldMouse = new bool[InputState.MouseButtonCount];
    private readonly bool[] tappedMouse = new bool[InputState.MouseButtonCount];
    private readonly bool[] heldJoystick = new bool[InputState.JoystickButtonCount];
    private static readonly KeyCode[] allKeys = [.. Enum.GetValues<KeyCode>().Where(k => k != KeyCode.None)];

    private Vector2 mousePosition;
    private Vector2 pendingScroll;
    private string pendingText = "";
    private IReadOnlyList<string> joystickNames = [];
    private Vector2 leftStick;
    private Vector2 rightStick;

    /// <summary>Creates the source, adds it to the host's systems and makes it what the host's user interface reads.</summary>
    public ScriptedInput(EngineHost host)
    {
        this.host = host;
        mousePosition = new Vector2(host.Screen.Width * 0.5f, host.Screen.Height * 0.5f);
        host.AddSystem(this);
        InputStateUISource.Install(host);
    }

    public void Press(KeyCode key) => heldKeys.Add(key);

    public void Release(KeyCode key) => heldKeys.Remove(key);

    /// <summary>Down on the next frame, up on the one after.</summary>
    public void Tap(KeyCode key) => tappedKeys.Add(key);

    public void PressMouse(int button) => heldMouse[button] = true;

    public void ReleaseMouse(int button) => heldMouse[button] = false;

    public void TapMouse(int button) => tappedMouse[button] = true;

    /// <summary>Puts the pointer at a screen point (pixels, bottom-left origin).</summary>
    public void MoveMouseTo(Vector2 position) => mousePosition = position;

    /// <summary>Moves the pointer by a number of pixels.</summary>
    public void MoveMouseBy(Vector2 delta) => mousePosition += delta;

    public void Scroll(Vector2 steps) => pendingScroll += steps;

    public void Type(string text) => pendingText += text;

    public void SetJoysticks(params string[] names) => joystickNames = names;

    public void SetSticks(Vector2 left, Vector2 right = default)
    {
        leftStick = left;
        rightStick = right;
    }

    public void PressJoystickButton(int button) => heldJoystick[button] = true;

    public void ReleaseJoystickButton(int button) => heldJoystick[button] = false;

    public void OnInput()
    {
        var state = InputState.For(host);
        state.BeginFrame();
        // A tap is wanted for this one frame only, so the next frame reports its release.
        foreach (var key in allKeys)
            state.SetKey(key, heldKeys.Contains(key) || tappedKeys.Contains(key));
        tappedKeys.Clear();
        for (var b = 0; b < InputState.MouseButtonCount; b++)
        {
            state.SetMouseButton(b, heldMouse[b] || tappedMouse[b]);
            tappedMouse[b] = false;
        }
        for (var b = 0; b < InputState.JoystickButtonCount; b++)
            state.SetJoystickButton(b, heldJoystick[b]);
        state.SetMousePosition(mousePosition);
        state.AddScroll(pendingScroll);
        pendingScroll = Vector2.Zero;
        if (pendingText.Length > 0)
            state.AddTypedText(pendingText);
        pendingText = "";
        state.SetJoysticks(joystickNames, leftStick, rightStick);
    }
}
