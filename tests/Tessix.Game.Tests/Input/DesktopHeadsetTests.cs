/*
 * Checks that keyboard, mouse and joystick input reaches the game's VRMain and
 * OVRTrackedController facades as if it came from a headset. The constructor builds a host,
 * connects a DesktopHeadsetSource to its input state, creates VRMain and steps once. Each test
 * then scripts some input and steps the host before reading the facade, because input is only
 * taken up in a step.
 */
using System.Numerics;
using Tessix.Engine;
using Tessix.Engine.Input;
using Tessix.Headset;
using TessixLobby.Core;
using TessixLobby.Input;

namespace Tessix.Game.Tests.Input;

/// <summary>The desktop headset fed by the engine's input state, read through the game's facade.</summary>
public sealed class DesktopHeadsetTests : IDisposable
{
    private readonly EngineHost host;
    private readonly ScriptedInput input;

    public DesktopHeadsetTests()
    {
        host = new EngineHost(new HostOptions { PreferencesPath = Path.Combine(Path.GetTempPath(), Guid.NewGuid() + ".json") });
        input = new ScriptedInput(host);
        // The headset system must be installed before VRMain is created and stepped, as VRMain
        // reads its input through it.
        HeadsetSystem.Install(host, new DesktopHeadsetSource(host, new InputStateDevices(host), new HeadsetOptions()));
        host.Objects.Instantiate(new ObjectTemplate("VRMain", root => root.AddComponent<VRMain>()));
        host.Step(1f / 60f);
    }

    public void Dispose() => host.Dispose();

    // The movement code's touchpad-as-stick: grabbed where the finger lands, full deflection half a pad away.
    private sealed class VirtualStick
    {
        private bool on;
        /// <summary>
        /// Where the finger landed; it has meaning only while on is true, and each new touch sets
        /// it again.
        /// </summary>
        private Vector2 origin;

        public Vector2 Read()
        {
            if (!VRMain.ControllerIsTouching())
            {
                on = false;
                return Vector2.Zero;
            }
            if (!on)
            {
                on = true;
                origin = VRMain.ControllerTouchPos();
            }
            // Doubling makes half a pad of travel a full deflection: a finger that lands at (0, 0)
            // and moves to (0, -0.5) gives d = (0, -1), and the flipped Y turns that into (0, 1),
            // forward.
            var d = (VRMain.ControllerTouchPos() - origin) * 2f;
            // The dead zone is tested after doubling, so a finger must travel at least 0.2 on the
            // pad before the stick answers.
            return d.Length() >= 0.4f ? new Vector2(Math.Clamp(d.X, -1f, 1f), Math.Clamp(-d.Y, -1f, 1f)) : Vector2.Zero;
        }
    }

    [Fact]
    public void Holding_W_walks_forward_at_full_speed_through_the_virtual_stick_and_the_direct_touchpad()
    {
        var stick = new VirtualStick();
        input.Press(KeyCode.W);
        var slide = Vector2.Zero;
        // The stick has to be read in every frame, because it takes its origin from the first
        // touched frame it sees. Reading only at the end would find no travel and return zero.
        for (var i = 0; i < 20; i++)
        {
            host.Step(1f / 60f);
            slide = stick.Read();
        }
        Assert.Equal(new Vector2(0f, 1f), slide);
        Assert.Equal(new Vector2(0f, 1f), OVRTrackedController.TouchpadPosition);
        Assert.False(VRMain.AnalogStickPos(out _), "a hand controller has no thumbstick");

        input.Release(KeyCode.W);
        host.Step(1f / 60f);
        // Letting go of W has to lift the finger too, since the stick returns to zero only without
        // a touch or inside its dead zone.
        Assert.Equal(Vector2.Zero, stick.Read());
    }

    [Theory]
    [InlineData(KeyCode.Q, "left")]
    [InlineData(KeyCode.E, "right")]
    [InlineData(KeyCode.R, "switch")]
    [InlineData(KeyCode.Tab, "menu")]
    public void A_zone_key_is_one_press_of_its_facade_button(KeyCode key, string expected)
    {
        input.Tap(key);
        // Gathering every press over several frames shows both that the expected button fires
        // exactly once and that the key sets off none of the other three.
        var presses = new List<string>();
        for (var i = 0; i < 6; i++)
        {
            host.Step(1f / 60f);
            if (VRMain.TurnLeftUp()) presses.Add("left");
            if (VRMain.TurnRigthUp()) presses.Add("right");
            if (VRMain.SwitchWeaponButtonUp()) presses.Add("switch");
            if (VRMain.PlayerMenuButtonUp()) presses.Add("menu");
        }
        Assert.Equal([expected], presses);
    }

    [Fact]
    public void The_mouse_button_fires_and_escape_is_back()
    {
        input.PressMouse(0);
        input.Press(KeyCode.Escape);
        host.Step(1f / 60f);
        Assert.True(VRMain.FireDown());
        Assert.True(OVRTrackedController.Back);
        input.ReleaseMouse(0);
        host.Step(1f / 60f);
        // FireDown answers in the frame of the press, while Fire is true in the frame after the
        // button is let go.
        Assert.True(VRMain.Fire());
    }

    [Fact]
    public void The_cursor_is_free_in_menus_and_locked_for_mouse_look_while_playing()
    {
        Assert.False(InputState.For(host).CursorLocked);
        // Switching the laser pointer off is how the game says that play has begun; the cursor
        // follows in the next step.
        VRMain.LaserPointerActive = false;
        host.Step(1f / 60f);
        Assert.True(InputState.For(host).CursorLocked);
        Assert.False(InputState.For(host).CursorVisible);
        VRMain.LaserPointerActive = true;
        host.Step(1f / 60f);
        Assert.False(InputState.For(host).CursorLocked);
    }

    [Fact]
    public void In_menus_the_controller_follows_the_mouse_cursor()
    {
        // The first target is far right at mid height, the second far left and high. Screen height
        // counts upwards here, so 0.9 must aim up.
        input.MoveMouseTo(new Vector2(host.Screen.Width * 0.9f, host.Screen.Height * 0.5f));
        host.Step(1f / 60f);
        var right = Rotation.Rotate(VRMain.ControllerOrientation(), Vector3.UnitZ);
        input.MoveMouseTo(new Vector2(host.Screen.Width * 0.1f, host.Screen.Height * 0.9f));
        host.Step(1f / 60f);
        var leftUp = Rotation.Rotate(VRMain.ControllerOrientation(), Vector3.UnitZ);
        Assert.True(right.X > 0.3f, $"aims right: {right}");
        Assert.True(leftUp.X < -0.3f && leftUp.Y > 0.1f, $"aims up and left: {leftUp}");
        // The mouse moves only the controller in menus; the head stays where it was.
        Assert.Equal(Quaternion.Identity, VRMain.HeadOrientation());
    }

    [Fact]
    public void The_joystick_diagnostic_lists_the_joysticks_and_keeps_the_axes()
    {
        input.SetJoysticks("Pad One");
        input.Press(KeyCode.D);
        var test = host.Objects.Instantiate(new ObjectTemplate("GamePadTest", root => root.AddComponent<GamePadTest>())).GetComponent<GamePadTest>()!;
        host.Step(1f / 60f);
        Assert.True(host.Log.Contains("Pad One"));
        Assert.False(host.Log.Contains("no joysticks"));
        // Holding D reads as full deflection to the right on the horizontal axis.
        Assert.Equal(new Vector2(1f, 0f), test.ControllerAxes);
    }

    [Fact]
    public void Without_joysticks_the_diagnostic_says_so()
    {
        host.Objects.Instantiate(new ObjectTemplate("GamePadTest", root => root.AddComponent<GamePadTest>()));
        host.Step(1f / 60f);
        Assert.True(host.Log.Contains("no joysticks"));
    }
}
