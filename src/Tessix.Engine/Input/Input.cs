/*
 * Answers input queries by name or code for whichever host is current on the calling thread, and
 * stores nothing itself. Simple queries forward to that host's InputState, while named axes and
 * buttons go through AxisOf and ButtonOf, which take the state explicitly and so also work for a
 * host that is not current. Presses and releases last until the next InputState.BeginFrame, so
 * every reader within a frame sees the same edge.
 */
using System.Numerics;

namespace Tessix.Engine.Input;

/// <summary>
/// The current host's keyboard, mouse and joysticks, read once at the start of the frame, with the named
/// axes "Horizontal", "Vertical", "Mouse X", "Mouse Y", "Mouse ScrollWheel" and the named buttons "Submit",
/// "Cancel", "Fire1", "Jump" (the two stick axes also answer as buttons).
/// </summary>
public static class Input
{
    /// <summary>Stick values this close to the centre count as zero.</summary>
    public const float StickDeadZone = 0.19f;

    /// <summary>Mouse axes are pixels of movement times this.</summary>
    public const float MouseSensitivity = 0.1f;

    /// <summary>
    /// Looked up again on each access, because the current host can change between calls; throws
    /// InvalidOperationException when the thread has no current host.
    /// </summary>
    public static InputState State => InputState.For(EngineHost.Current);

    public static bool GetKey(KeyCode key) => State.GetKey(key);

    public static bool GetKeyDown(KeyCode key) => State.GetKeyDown(key);

    public static bool GetKeyUp(KeyCode key) => State.GetKeyUp(key);

    /// <summary>
    /// A button number outside 0..2 reads as false instead of throwing.
    /// </summary>
    public static bool GetMouseButton(int button) => State.GetMouseButton(button);

    public static bool GetMouseButtonDown(int button) => State.GetMouseButtonDown(button);

    public static bool GetMouseButtonUp(int button) => State.GetMouseButtonUp(button);

    public static Vector2 MousePosition => State.MousePosition;

    public static Vector2 MouseScrollDelta => State.MouseScrollDelta;

    public static bool MousePresent => State.MousePresent;

    /// <summary>
    /// Keys and mouse buttons count here; joystick buttons and sticks do not.
    /// </summary>
    public static bool AnyKey => State.AnyKey;

    public static bool AnyKeyDown => State.AnyKeyDown;

    public static string InputString => State.InputString;

    /// <summary>
    /// Copies the names into a new array on each call, so a caller may change the result without
    /// touching the state.
    /// </summary>
    public static string[] GetJoystickNames() => [.. State.JoystickNames];

    /// <summary>
    /// Identical to GetAxisRaw: no smoothing is applied over time.
    /// </summary>
    public static float GetAxis(string axisName) => GetAxisRaw(axisName);

    /// <summary>The named axis, −1..1 for keys and sticks (keys give −1, 0 or 1; the sticks add to them).</summary>
    public static float GetAxisRaw(string axisName) => AxisOf(State, axisName);

    public static bool GetButton(string buttonName) => ButtonOf(State, buttonName, ButtonEdge.Held);

    public static bool GetButtonDown(string buttonName) => ButtonOf(State, buttonName, ButtonEdge.Down);

    public static bool GetButtonUp(string buttonName) => ButtonOf(State, buttonName, ButtonEdge.Up);

    /// <summary>
    /// Names match exactly, including case, and an unknown one throws. Mouse axes are not clamped:
    /// 12 pixels of movement gives 1.2.
    /// </summary>
    public static float AxisOf(InputState state, string axisName) => axisName switch
    {
        "Horizontal" => Combine(state, KeyCode.D, KeyCode.RightArrow, KeyCode.A, KeyCode.LeftArrow, state.JoystickLeftStick.X),
        "Vertical" => Combine(state, KeyCode.W, KeyCode.UpArrow, KeyCode.S, KeyCode.DownArrow, state.JoystickLeftStick.Y),
        "Mouse X" => state.MouseDelta.X * MouseSensitivity,
        "Mouse Y" => state.MouseDelta.Y * MouseSensitivity,
        "Mouse ScrollWheel" => state.MouseScrollDelta.Y * MouseSensitivity,
        _ => throw new ArgumentException($"Input axis '{axisName}' is not set up.", nameof(axisName)),
    };

    /// <summary>
    /// One input can answer to several names: Space is both Submit and Jump, and joystick button 0
    /// is both Submit and Fire1.
    /// </summary>
    public static bool ButtonOf(InputState state, string buttonName, ButtonEdge edge) => buttonName switch
    {
        "Submit" => Any(state, edge, KeyCode.Return, KeyCode.KeypadEnter, KeyCode.Space) || Joystick(state, edge, 0),
        "Cancel" => Any(state, edge, KeyCode.Escape) || Joystick(state, edge, 1),
        "Fire1" => Any(state, edge, KeyCode.LeftControl) || Mouse(state, edge, 0) || Joystick(state, edge, 0),
        "Jump" => Any(state, edge, KeyCode.Space) || Joystick(state, edge, 3),
        "Horizontal" => AxisAsButton(state, edge, state.JoystickLeftStick.X, state.PreviousJoystickLeftStick.X,
            KeyCode.A, KeyCode.D, KeyCode.LeftArrow, KeyCode.RightArrow),
        "Vertical" => AxisAsButton(state, edge, state.JoystickLeftStick.Y, state.PreviousJoystickLeftStick.Y,
            KeyCode.W, KeyCode.S, KeyCode.UpArrow, KeyCode.DownArrow),
        _ => throw new ArgumentException($"Input button '{buttonName}' is not set up.", nameof(buttonName)),
    };

    private static float Combine(InputState state, KeyCode positive, KeyCode positiveAlt, KeyCode negative, KeyCode negativeAlt, float stick)
    {
        // Two keys for the same direction count once, and opposite directions cancel to 0.
        var keys = (state.GetKey(positive) || state.GetKey(positiveAlt) ? 1f : 0f)
            - (state.GetKey(negative) || state.GetKey(negativeAlt) ? 1f : 0f);
        // Values outside the dead zone pass unscaled, so the output jumps from 0 to 0.19 at its
        // edge.
        var stickValue = MathF.Abs(stick) < StickDeadZone ? 0f : stick;
        // Key and stick can exceed the range together: D with the stick at 0.5 sums to 1.5 and
        // returns 1, while D with -0.4 returns 0.6.
        return Math.Clamp(keys + stickValue, -1f, 1f);
    }

    // An axis used as a button is held while it is off centre; its stick part presses when it leaves the dead zone.
    private static bool AxisAsButton(InputState state, ButtonEdge edge, float stick, float previousStick, params ReadOnlySpan<KeyCode> keys)
    {
        // The absolute value makes both directions one button: 0.1 then 0.3 is a press, but -0.5
        // then 0.5 in successive frames gives no edge.
        var stickHeld = MathF.Abs(stick) >= StickDeadZone;
        var stickWasHeld = MathF.Abs(previousStick) >= StickDeadZone;
        return edge switch
        {
            ButtonEdge.Down => Any(state, edge, keys) || (stickHeld && !stickWasHeld),
            ButtonEdge.Up => Any(state, edge, keys) || (!stickHeld && stickWasHeld),
            _ => Any(state, edge, keys) || stickHeld,
        };
    }

    /// <summary>
    /// True as soon as one key matches the requested edge; an empty list gives false.
    /// </summary>
    private static bool Any(InputState state, ButtonEdge edge, params ReadOnlySpan<KeyCode> keys)
    {
        foreach (var key in keys)
        {
            var hit = edge switch
            {
                ButtonEdge.Down => state.GetKeyDown(key),
                ButtonEdge.Up => state.GetKeyUp(key),
                _ => state.GetKey(key),
            };
            if (hit)
                return true;
        }
        return false;
    }

    private static bool Mouse(InputState state, ButtonEdge edge, int button) => edge switch
    {
        ButtonEdge.Down => state.GetMouseButtonDown(button),
        ButtonEdge.Up => state.GetMouseButtonUp(button),
        _ => state.GetMouseButton(button),
    };

    private static bool Joystick(InputState state, ButtonEdge edge, int button) => edge switch
    {
        ButtonEdge.Down => state.GetJoystickButtonDown(button),
        ButtonEdge.Up => state.GetJoystickButtonUp(button),
        _ => state.GetJoystickButton(button),
    };
}
