/*
 * Checks how scripted keys, sticks and mouse actions reach the static Input class, frame by frame.
 * A test queues actions on a ScriptedInput, calls host.Step to make them the state of a frame, and
 * reads the result through Input. Down and up edges last one frame and a held state lasts until
 * its release, so the number and place of the Step calls are part of what is tested.
 */
using System.Numerics;
using Tessix.Engine.Input;

namespace Tessix.Engine.Tests;

public sealed class ScriptedInputTests
{
    private const float Frame = 1f / 60f;

    /// <summary>
    /// Gives back the host with the script that feeds it. The caller owns the host and disposes it,
    /// which the tests do with a using on a discard-like name.
    /// </summary>
    private static (EngineHost Host, ScriptedInput Input) NewHost()
    {
        var host = new EngineHost(new HostOptions { PreferencesPath = Path.Combine(Path.GetTempPath(), Guid.NewGuid() + ".json") });
        return (host, new ScriptedInput(host));
    }

    [Fact]
    public void A_held_key_is_down_on_its_first_frame_held_after_and_up_on_release()
    {
        var (host, input) = NewHost();
        using var _ = host;
        input.Press(KeyCode.W);
        host.Step(Frame);
        // Inside Tessix.Engine.Tests the bare name Input would mean the namespace
        // Tessix.Engine.Input, so the class is written out in full.
        Assert.True(Tessix.Engine.Input.Input.GetKeyDown(KeyCode.W));
        Assert.True(Tessix.Engine.Input.Input.GetKey(KeyCode.W));
        host.Step(Frame);
        Assert.False(Tessix.Engine.Input.Input.GetKeyDown(KeyCode.W));
        Assert.True(Tessix.Engine.Input.Input.GetKey(KeyCode.W));
        input.Release(KeyCode.W);
        // The up edge needs a step of its own: on this frame GetKeyUp is true and GetKey already
        // false, and one frame later both are false.
        host.Step(Frame);
        Assert.True(Tessix.Engine.Input.Input.GetKeyUp(KeyCode.W));
        Assert.False(Tessix.Engine.Input.Input.GetKey(KeyCode.W));
        host.Step(Frame);
        Assert.False(Tessix.Engine.Input.Input.GetKeyUp(KeyCode.W));
    }

    // The screenshot key acts on the frame P goes up; a tap must show both edges, on consecutive frames.
    [Fact]
    public void A_tap_is_down_for_one_frame_and_up_on_the_next()
    {
        var (host, input) = NewHost();
        using var _ = host;
        // One call queues both edges; no Release follows, and the second step alone brings the key
        // up.
        input.Tap(KeyCode.P);
        host.Step(Frame);
        Assert.True(Tessix.Engine.Input.Input.GetKeyDown(KeyCode.P));
        host.Step(Frame);
        Assert.True(Tessix.Engine.Input.Input.GetKeyUp(KeyCode.P));
        Assert.False(Tessix.Engine.Input.Input.GetKey(KeyCode.P));
    }

    /// <summary>
    /// Letters and arrows feed the same axes, and keys add up: A gives -1 and D gives +1, so both
    /// together make 0.
    /// </summary>
    [Theory]
    [InlineData(new[] { KeyCode.D }, "Horizontal", 1f)]
    [InlineData(new[] { KeyCode.A, KeyCode.D }, "Horizontal", 0f)]
    [InlineData(new[] { KeyCode.LeftArrow }, "Horizontal", -1f)]
    [InlineData(new[] { KeyCode.UpArrow }, "Vertical", 1f)]
    [InlineData(new[] { KeyCode.S }, "Vertical", -1f)]
    public void Keys_make_the_named_axes(KeyCode[] keys, string axis, float expected)
    {
        var (host, input) = NewHost();
        using var _ = host;
        foreach (var key in keys)
            input.Press(key);
        host.Step(Frame);
        Assert.Equal(expected, Tessix.Engine.Input.Input.GetAxisRaw(axis));
    }

    [Fact]
    public void Sticks_add_to_the_axes_past_the_dead_zone()
    {
        var (host, input) = NewHost();
        using var _ = host;
        input.SetJoysticks("Pad");
        // 0.1 lies within the dead zone and must read as exactly 0. -0.6 lies outside and comes
        // through unchanged, not rescaled for the part the dead zone takes.
        input.SetSticks(new Vector2(0.1f, -0.6f));
        host.Step(Frame);
        Assert.Equal(0f, Tessix.Engine.Input.Input.GetAxis("Horizontal"));
        Assert.Equal(-0.6f, Tessix.Engine.Input.Input.GetAxis("Vertical"), 4);
        Assert.Equal(["Pad"], Tessix.Engine.Input.Input.GetJoystickNames());
        // An unknown axis name throws, so a misspelt one is not taken for an axis at rest.
        Assert.Throws<ArgumentException>(() => Tessix.Engine.Input.Input.GetAxis("Sideways"));
    }

    [Theory]
    [InlineData("Submit", KeyCode.Return, 0)]
    [InlineData("Submit", KeyCode.Space, 0)]
    [InlineData("Cancel", KeyCode.Escape, 1)]
    public void Submit_and_cancel_come_from_keys_and_joystick_buttons(string button, KeyCode key, int joystickButton)
    {
        var (host, input) = NewHost();
        using var _ = host;
        input.Press(key);
        host.Step(Frame);
        Assert.True(Tessix.Engine.Input.Input.GetButtonDown(button));
        // The key goes up before the joystick button goes down, so the last assertion can only be
        // met by the joystick.
        input.Release(key);
        host.Step(Frame);
        Assert.True(Tessix.Engine.Input.Input.GetButtonUp(button));
        input.PressJoystickButton(joystickButton);
        host.Step(Frame);
        Assert.True(Tessix.Engine.Input.Input.GetButton(button));
    }

    [Fact]
    public void The_mouse_reports_position_delta_buttons_wheel_and_typed_text_for_one_frame()
    {
        var (host, input) = NewHost();
        using var _ = host;
        // This gets a frame of its own, so the jump to (100, 200) is not part of the delta
        // measured next. The following move by (5, -3) then gives position (105, 197).
        input.MoveMouseTo(new Vector2(100f, 200f));
        host.Step(Frame);
        input.MoveMouseBy(new Vector2(5f, -3f));
        input.PressMouse(0);
        input.Scroll(new Vector2(0f, 2f));
        input.Type("ab");
        host.Step(Frame);
        // Fetched once and read again after the next step, so this has to be the live state and
        // not a copy of one frame.
        var state = Tessix.Engine.Input.Input.State;
        Assert.Equal(new Vector2(105f, 197f), state.MousePosition);
        Assert.Equal(new Vector2(5f, -3f), state.MouseDelta);
        // The axis is the delta scaled down by ten: 5 pixels give 0.5.
        Assert.Equal(0.5f, Tessix.Engine.Input.Input.GetAxis("Mouse X"), 4);
        Assert.True(state.GetMouseButtonDown(0));
        Assert.Equal(2f, state.MouseScrollDelta.Y);
        Assert.Equal("ab", state.InputString);

        // With nothing new queued, the delta, wheel, text and down edge fall back to nothing,
        // while the held button stays held.
        host.Step(Frame);
        Assert.Equal(Vector2.Zero, state.MouseDelta);
        Assert.Equal(Vector2.Zero, state.MouseScrollDelta);
        Assert.Equal("", state.InputString);
        Assert.False(state.GetMouseButtonDown(0));
        Assert.True(state.GetMouseButton(0));
    }

    // The UI's navigation asks for the axes as buttons: a press is the frame a key or the stick leaves the centre.
    [Fact]
    public void An_axis_used_as_a_button_presses_when_it_leaves_the_centre()
    {
        var (host, input) = NewHost();
        using var _ = host;
        input.Press(KeyCode.RightArrow);
        host.Step(Frame);
        Assert.True(Tessix.Engine.Input.Input.GetButtonDown("Horizontal"));
        host.Step(Frame);
        Assert.False(Tessix.Engine.Input.Input.GetButtonDown("Horizontal"));
        Assert.True(Tessix.Engine.Input.Input.GetButton("Horizontal"));
        // The key and the stick change in the same frame, on different axes. The push is negative,
        // which shows that leaving the centre either way counts as a press.
        input.Release(KeyCode.RightArrow);
        input.SetSticks(new Vector2(0f, -0.8f));
        host.Step(Frame);
        Assert.True(Tessix.Engine.Input.Input.GetButtonDown("Vertical"));
        host.Step(Frame);
        Assert.False(Tessix.Engine.Input.Input.GetButtonDown("Vertical"));
        // The return to the centre is the release, so it gives the up edge.
        input.SetSticks(Vector2.Zero);
        host.Step(Frame);
        Assert.True(Tessix.Engine.Input.Input.GetButtonUp("Vertical"));
    }
}
