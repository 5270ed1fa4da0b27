/*
 * Checks how scripted device input reads through the host's UI input source. Each test queues
 * input, steps the host so that it is read, then asserts. A second step separates what lasts one
 * frame, such as a button going down or typed text, from what holds, such as an axis value.
 */
using System.Numerics;
using Tessix.Engine.Input;
using Tessix.Engine.UI;

namespace Tessix.Engine.Tests.UI;

public sealed class InputStateUISourceTests : IDisposable
{
    private readonly TestHost test = new();
    private readonly ScriptedInput devices;
    private readonly IUIInputSource input;

    public InputStateUISourceTests()
    {
        // The devices are created before the source is fetched, and the null-forgiving operator
        // relies on the host having a source by then.
        devices = new ScriptedInput(test.Host);
        input = UIInput.Get(test.Host)!;
    }

    public void Dispose() => test.Dispose();

    [Theory]
    [InlineData(KeyCode.D, "Horizontal", 1f)]
    [InlineData(KeyCode.LeftArrow, "Horizontal", -1f)]
    [InlineData(KeyCode.S, "Vertical", -1f)]
    [InlineData(KeyCode.UpArrow, "Vertical", 1f)]
    public void An_axis_key_going_down_is_the_axis_button_for_one_frame_and_the_axis_while_held(KeyCode key, string axis, float value)
    {
        // Press sends no release, so the second step still reads the axis value while the down
        // edge has gone.
        devices.Press(key);
        test.Step();
        Assert.True(input.GetButtonDown(axis));
        Assert.Equal(value, input.GetAxisRaw(axis));
        test.Step();
        Assert.False(input.GetButtonDown(axis));
        Assert.Equal(value, input.GetAxisRaw(axis));
    }

    [Fact]
    public void A_stick_leaving_its_dead_zone_is_the_axis_button_for_one_frame()
    {
        // A deflection of 0.1 stays inside the dead zone and raises no button, whereas 0.9 leaves
        // it and is reported as 0.9, not rescaled by the dead zone.
        devices.SetSticks(new Vector2(0.1f, 0f));
        test.Step();
        Assert.False(input.GetButtonDown("Horizontal"));
        devices.SetSticks(new Vector2(0.9f, 0f));
        test.Step();
        Assert.True(input.GetButtonDown("Horizontal"));
        Assert.Equal(0.9f, input.GetAxisRaw("Horizontal"), 4);
        test.Step();
        Assert.False(input.GetButtonDown("Horizontal"));
        Assert.Equal(0.9f, input.GetAxisRaw("Horizontal"), 4);
    }

    [Theory]
    [InlineData(KeyCode.Return)]
    [InlineData(KeyCode.KeypadEnter)]
    public void Either_enter_key_confirms_an_edit_and_submits(KeyCode key)
    {
        // One tap must answer both queries in the same step: the edit key, under the single name
        // Return for either enter key, and the Submit button.
        devices.Tap(key);
        test.Step();
        Assert.True(input.GetKeyDown(EditKey.Return));
        Assert.True(input.GetButtonDown("Submit"));
        test.Step();
        Assert.False(input.GetKeyDown(EditKey.Return));
    }

    [Fact]
    public void Mouse_buttons_keys_and_typed_text_come_from_the_host_devices()
    {
        devices.MoveMouseTo(new Vector2(12f, 34f));
        // A tap queues press and release together, yet the first step shows the button down and
        // held and only the next shows it up, so a quick click is not lost.
        devices.TapMouse(0);
        devices.Tap(KeyCode.Backspace);
        devices.Type("ab");
        test.Step();
        Assert.Equal(new Vector2(12f, 34f), input.MousePosition);
        Assert.True(input.GetMouseButtonDown(0) && input.GetMouseButton(0));
        Assert.True(input.GetKeyDown(EditKey.Backspace));
        Assert.Equal("ab", input.TypedText);
        test.Step();
        Assert.True(input.GetMouseButtonUp(0));
        Assert.False(input.GetKeyDown(EditKey.Backspace));
        Assert.Equal("", input.TypedText);
    }
}
