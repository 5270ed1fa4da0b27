/*
 * Carries raylib's device state into the host's InputState, and the game's cursor wishes back to
 * the window. Each Read opens a new input frame, fills in keys, mouse, wheel, typed characters and
 * gamepads, then applies the cursor mode. Because that comes last, a lock asked for after one Read
 * is applied at the end of the next, and device deltas are used from the Read after that.
 */
using System.Numerics;
using Tessix.Engine.Input;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Tessix.Engine.Raylib;

/// <summary>Reads the keyboard, mouse and gamepads once per frame into the host's input state.</summary>
internal sealed class RaylibInput
{
    private const int MaxGamepads = 4;

    /// <summary>
    /// The number is the joystick button index the game sees, so renumbering an entry remaps that
    /// button. The second triggers are read as plain buttons here.
    /// </summary>
    private static readonly (int Engine, GamepadButton Device)[] gamepadButtons =
    [
        (0, GamepadButton.RightFaceDown), (1, GamepadButton.RightFaceRight), (2, GamepadButton.RightFaceLeft),
        (3, GamepadButton.RightFaceUp), (4, GamepadButton.LeftTrigger1), (5, GamepadButton.RightTrigger1),
        (6, GamepadButton.MiddleLeft), (7, GamepadButton.MiddleRight), (8, GamepadButton.LeftThumb),
        (9, GamepadButton.RightThumb), (10, GamepadButton.LeftFaceUp), (11, GamepadButton.LeftFaceDown),
        (12, GamepadButton.LeftFaceLeft), (13, GamepadButton.LeftFaceRight), (14, GamepadButton.LeftTrigger2),
        (15, GamepadButton.RightTrigger2),
    ];

    private readonly EngineHost host;
    private readonly List<string> joystickNames = [];
    /// <summary>
    /// Replaced by a new array only when the names change, so an array already handed to the input
    /// state is never altered.
    /// </summary>
    private string[] joystickSnapshot = [];
    /// <summary>
    /// This and cursorVisible hold what was last applied to the window, so raylib is called only on
    /// a change.
    /// </summary>
    private bool cursorLocked;
    private bool cursorVisible = true;
    private int framesRead;

    private readonly GlfwMouseButtonHook? mouseButtons;

    /// <summary>Made once the window is open: the mouse buttons are hooked in the window system where that works.</summary>
    public RaylibInput(EngineHost host, GlfwMouseButtonHook.Site mouseButtonHookSite)
    {
        this.host = host;
        // A null hook is a working case: ReadMouseButtons then polls the buttons instead.
        mouseButtons = GlfwMouseButtonHook.TryInstall(host, mouseButtonHookSite, out var reason);
        host.Log.Write(LogLevel.Info, mouseButtons is null
            ? $"Mouse buttons are read once a frame ({reason}): a click shorter than a frame can be missed."
            : "Mouse buttons are queued from the window system: a click within one frame counts.");
    }

    public unsafe void Read()
    {
        var state = InputState.For(host);
        state.BeginFrame();
        foreach (var (key, device) in KeyMap.Pairs)
            state.SetKey(key, RL.IsKeyDown(device));
        ReadMouseButtons(state);

        var height = RL.GetScreenHeight();
        var raw = RL.GetMousePosition();
        // Raylib measures y from the top, the engine from the bottom: in a window 720 high, a raw
        // y of 20 becomes 700.
        var position = new Vector2(raw.X, height - raw.Y);
        if (cursorLocked)
        {
            // A locked cursor stays put; its movement comes from the device delta (y flipped to point up).
            var delta = RL.GetMouseDelta();
            // The first two reads, with framesRead at 0 and 1, add no movement.
            if (framesRead > 1)
                state.AddMouseDelta(new Vector2(delta.X, -delta.Y));
        }
        else if (framesRead > 1)
        {
            state.SetMousePosition(position);
        }
        else
        {
            // The first frames' deltas jump by half the window: take the position without movement.
            state.SetMousePosition(position);
            // Adding the negated delta cancels the jump that setting the position caused: (640,
            // 360) plus (-640, -360) leaves zero.
            state.AddMouseDelta(-state.MouseDelta);
        }
        var wheel = RL.GetMouseWheelMoveV();
        state.AddScroll(new Vector2(wheel.X, wheel.Y));

        // Each call takes one character off raylib's queue and 0 means it is empty, so several
        // typed within a frame all arrive, in order.
        for (var c = RL.GetCharPressed(); c != 0; c = RL.GetCharPressed())
            state.AddTypedCharacter(c);

        ReadGamepads(state);
        ApplyCursor(state);
        framesRead++;
    }

    // One queued edge per button and frame, so a press and release that came within one frame still make a click.
    private void ReadMouseButtons(InputState state)
    {
        if (mouseButtons is null)
        {
            state.SetMouseButton(0, RL.IsMouseButtonDown(MouseButton.Left));
            state.SetMouseButton(1, RL.IsMouseButtonDown(MouseButton.Right));
            state.SetMouseButton(2, RL.IsMouseButtonDown(MouseButton.Middle));
            return;
        }
        for (var button = 0; button < InputState.MouseButtonCount; button++)
        {
            // If a press and its release are both waiting, the press is set now and the release on
            // the next read. A button with no edge waiting is not touched.
            if (mouseButtons.TryTakeEdge(button, out var pressed))
                state.SetMouseButton(button, pressed);
        }
    }

    private unsafe void ReadGamepads(InputState state)
    {
        joystickNames.Clear();
        var first = -1;
        for (var pad = 0; pad < MaxGamepads; pad++)
        {
            if (!RL.IsGamepadAvailable(pad))
                continue;
            // The lowest-numbered connected pad supplies sticks and buttons; the others add only
            // their names.
            if (first < 0)
                first = pad;
            var name = new string(RL.GetGamepadName(pad));
            // Names are packed without gaps: with pads 0 and 2 connected, pad 2's name is at index
            // 1.
            joystickNames.Add(name);
        }
        if (!SameNames())
            joystickSnapshot = [.. joystickNames];
        if (first < 0)
        {
            state.SetJoysticks(joystickSnapshot, Vector2.Zero, Vector2.Zero);
            // Releases every button, so one held while the pad was unplugged does not stay down.
            for (var b = 0; b < InputState.JoystickButtonCount; b++)
                state.SetJoystickButton(b, false);
            return;
        }
        // Raylib's stick y grows downwards; the engine's grows up.
        var left = new Vector2(RL.GetGamepadAxisMovement(first, GamepadAxis.LeftX), -RL.GetGamepadAxisMovement(first, GamepadAxis.LeftY));
        var right = new Vector2(RL.GetGamepadAxisMovement(first, GamepadAxis.RightX), -RL.GetGamepadAxisMovement(first, GamepadAxis.RightY));
        state.SetJoysticks(joystickSnapshot, left, right);
        foreach (var (engine, device) in gamepadButtons)
            state.SetJoystickButton(engine, RL.IsGamepadButtonDown(first, device));
    }

    /// <summary>
    /// Order counts, but pad numbers do not: the same names in the same order pass as unchanged.
    /// </summary>
    private bool SameNames()
    {
        if (joystickNames.Count != joystickSnapshot.Length)
            return false;
        for (var i = 0; i < joystickSnapshot.Length; i++)
        {
            if (joystickNames[i] != joystickSnapshot[i])
                return false;
        }
        return true;
    }

    private void ApplyCursor(InputState state)
    {
        if (state.CursorLocked != cursorLocked)
        {
            cursorLocked = state.CursorLocked;
            if (cursorLocked)
                RL.DisableCursor();
            else
                RL.EnableCursor();
            // Raylib hides the cursor when disabling it and shows it when enabling it, so the
            // remembered visibility has to follow. Unlocking while the game wants it hidden
            // therefore shows it here and hides it again just below.
            cursorVisible = !cursorLocked;
        }
        // A visibility change asked for while locked waits until the cursor is unlocked.
        if (!cursorLocked && state.CursorVisible != cursorVisible)
        {
            cursorVisible = state.CursorVisible;
            if (cursorVisible)
                RL.ShowCursor();
            else
                RL.HideCursor();
        }
    }
}
