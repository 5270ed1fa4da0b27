/*
 * Drives an emulated headset from fake keyboard, mouse and gamepad state and checks what the
 * static ControllerInput and HeadTracking calls report. A test sets fields on the shared
 * TestDevices, calls Step so that the host runs frames and the source reads them, then looks at
 * the result. Nothing changes between steps, and presses and releases show up as differences from
 * one frame to the next, so the number and place of the steps are part of each check. The
 * constructor installs the default options; tests for another headset call Use again before their
 * first step.
 */
using System.Numerics;
using Tessix.Engine;

namespace Tessix.Headset.Tests.Desktop;

public sealed class DesktopHeadsetSourceTests : IDisposable
{
    private readonly EngineHost host;
    private readonly TestDevices devices = new();
    private DesktopHeadsetSource source = null!;
    private HeadsetSystem system = null!;

    public DesktopHeadsetSourceTests()
    {
        // A new random file name for each test keeps preferences saved by one from reaching
        // another.
        host = new EngineHost(new HostOptions { PreferencesPath = Path.Combine(Path.GetTempPath(), Guid.NewGuid() + ".json") });
        Use(new HeadsetOptions());
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Replaces source and system together, as the system has to be the one that was installed with
    /// that source.
    /// </summary>
    private void Use(HeadsetOptions options)
    {
        source = new DesktopHeadsetSource(host, devices, options);
        system = HeadsetSystem.Install(host, source);
    }

    /// <summary>
    /// Runs frames of a sixtieth of a second with the device state as it stands; a key left in the
    /// set counts as held throughout.
    /// </summary>
    private void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
            host.Step(1f / 60f);
    }

    [Fact]
    public void Keys_typed_into_a_focused_text_field_do_not_walk_or_click_zones()
    {
        new SceneObject("EventSystem").AddComponent<Tessix.Engine.UI.EventSystem>();
        var fieldObject = new SceneObject("Name field");
        fieldObject.AddComponent<Tessix.Engine.UI.RectTransform>();
        var field = fieldObject.AddComponent<Tessix.Engine.UI.InputField>();
        // The field has to be both selected and activated, and a frame run, before the first key
        // goes down.
        Tessix.Engine.UI.EventSystem.Current!.SetSelectedGameObject(fieldObject);
        field.ActivateInputField();
        Step();

        devices.Keys.UnionWith([DesktopKey.W, DesktopKey.Q]);
        Step(3);
        Assert.False(ControllerInput.Get(ControllerTouch.PrimaryTouchpad), "W is a letter while typing");
        devices.Keys.Clear();
        Step(2);
        Assert.False(ControllerInput.GetUp(ControllerButton.PrimaryTouchpad), "Q is a letter while typing");

        field.DeactivateInputField();
        // The same key now works, which shows that the focus held it back before and not the
        // setup.
        devices.Keys.Add(DesktopKey.W);
        Step();
        Assert.True(ControllerInput.Get(ControllerTouch.PrimaryTouchpad), "W walks again once the field lets go");
    }

    [Fact]
    public void By_default_it_is_a_right_handed_hand_controller()
    {
        Step();
        Assert.Equal("Oculus Go", ControllerInput.ProductName);
        Assert.Equal(ControllerId.RTrackedRemote, ControllerInput.GetConnectedControllers());
        Assert.Equal(ControllerId.RTrackedRemote, ControllerInput.GetActiveController());
    }

    [Fact]
    public void Holding_W_rests_a_finger_at_the_centre_that_slides_to_the_top_edge()
    {
        devices.Keys.Add(DesktopKey.W);
        var points = new List<Vector2>();
        for (var i = 0; i < 12; i++)
        {
            Step();
            Assert.True(ControllerInput.Get(ControllerTouch.PrimaryTouchpad), $"frame {i}: touching");
            points.Add(ControllerInput.Get(ControllerAxis2D.PrimaryTouchpad));
        }
        // The finger lands exactly at the centre and has to be at the edge by the twelfth frame,
        // 0.2 s in. The pairwise check only forbids moving back, so it may rest at the edge.
        Assert.Equal(Vector2.Zero, points[0]);
        Assert.All(points.Zip(points.Skip(1)), p => Assert.True(p.Second.Y >= p.First.Y));
        Assert.Equal(new Vector2(0f, 1f), points[^1]);
        Assert.False(ControllerInput.Get(ControllerButton.PrimaryTouchpad), "walking does not click");

        devices.Keys.Remove(DesktopKey.W);
        Step();
        Assert.False(ControllerInput.Get(ControllerTouch.PrimaryTouchpad));
    }

    [Fact]
    public void Diagonal_keys_slide_to_the_edge_on_the_diagonal()
    {
        devices.Keys.UnionWith([DesktopKey.S, DesktopKey.A]);
        Step(20);
        var point = ControllerInput.Get(ControllerAxis2D.PrimaryTouchpad);
        // Both parts are about -0.707, which puts the point at distance 1 from the centre; (-1,
        // -1) would lie outside the pad at 1.41.
        Assert.Equal(-MathF.Sqrt(0.5f), point.X, 4);
        Assert.Equal(-MathF.Sqrt(0.5f), point.Y, 4);
    }

    [Theory]
    [InlineData(DesktopKey.Q, -0.9f, 0f)]
    [InlineData(DesktopKey.E, 0.9f, 0f)]
    [InlineData(DesktopKey.R, 0f, 0.9f)]
    [InlineData(DesktopKey.Tab, 0f, -0.9f)]
    public void A_zone_key_makes_one_click_released_in_its_zone(DesktopKey key, float x, float y)
    {
        // The key stays down for all five frames, so the empty frames at the end show that holding
        // it does not repeat the click.
        devices.Keys.Add(key);
        var frames = new List<(bool Held, bool Up, bool Touching, Vector2 Point)>();
        for (var i = 0; i < 5; i++)
        {
            Step();
            frames.Add((ControllerInput.Get(ControllerButton.PrimaryTouchpad), ControllerInput.GetUp(ControllerButton.PrimaryTouchpad),
                ControllerInput.Get(ControllerTouch.PrimaryTouchpad), ControllerInput.Get(ControllerAxis2D.PrimaryTouchpad)));
        }
        var zone = new Vector2(x, y);
        Assert.Equal((true, false, true, zone), frames[0]);
        // The finger is still in the zone on the frame of the release, so code that reads the
        // point on GetUp finds the zone and not the centre.
        Assert.Equal((false, true, true, zone), frames[1]);
        Assert.All(frames.Skip(2), f => Assert.Equal((false, false, false, Vector2.Zero), f));
    }

    [Fact]
    public void Each_wheel_step_is_a_top_zone_click()
    {
        // Two steps arrive in a single frame and the wheel then rests, so the second click must be
        // remembered and played later. The sign is negative, yet the clicks land in the top zone.
        devices.WheelSteps = -2f;
        Step();
        devices.WheelSteps = 0f;
        var releases = 0;
        for (var i = 0; i < 8; i++)
        {
            // Looks before stepping, because the frame that read the wheel has already run.
            if (ControllerInput.GetUp(ControllerButton.PrimaryTouchpad))
            {
                releases++;
                Assert.Equal(new Vector2(0f, 0.9f), ControllerInput.Get(ControllerAxis2D.PrimaryTouchpad));
            }
            Step();
        }
        Assert.Equal(2, releases);
    }

    [Fact]
    public void The_left_button_is_the_trigger_and_the_menu_click_and_escape_is_back()
    {
        devices.LeftButton = true;
        devices.Keys.Add(DesktopKey.Escape);
        Step();
        Assert.True(ControllerInput.Get(ControllerButton.PrimaryIndexTrigger, ControllerId.RTrackedRemote));
        // One mouse button drives two controls at once: the index trigger and button One.
        Assert.True(ControllerInput.Get(ControllerButton.One));
        Assert.True(ControllerInput.Get(ControllerButton.Back));
        devices.LeftButton = false;
        Step();
        Assert.True(ControllerInput.GetUp(ControllerButton.PrimaryIndexTrigger));
    }

    [Fact]
    public void While_playing_the_cursor_is_locked_and_the_mouse_turns_head_and_controller_together()
    {
        system.MenuPointerActive = false;
        devices.MouseDelta = new Vector2(400f, 0f);
        Step();
        Assert.True(devices.CursorLocked);
        // The frame that locks the cursor ignores its mouse movement, so the 400 pixels do not
        // turn the head yet.
        Assert.Equal(Quaternion.Identity, HeadTracking.CenterEyeLocalRotation);

        Step();
        var euler = Rotation.ToEuler(HeadTracking.CenterEyeLocalRotation);
        // The same delta counts from the second locked frame on, and just once so far: 400 pixels
        // times the degrees per pixel.
        Assert.Equal(400f * DesktopHeadsetSource.MouseDegreesPerPixel, euler.Y, 3);
        devices.MouseDelta = new Vector2(0f, 100f);
        Step();
        // A positive vertical delta takes the pitch below zero, and ToEuler reads that back as an
        // angle just under 360.
        Assert.Equal(360f - 100f * DesktopHeadsetSource.MouseDegreesPerPixel, Rotation.ToEuler(HeadTracking.CenterEyeLocalRotation).X, 3);
        Assert.True(Rotation.Angle(HeadTracking.CenterEyeLocalRotation, ControllerInput.GetLocalControllerRotation(ControllerId.Active)) < 0.01f);

        // Guards the lobby left behind the player after a match: a recentre faces straight ahead again.
        devices.MouseDelta = Vector2.Zero;
        using (host.Enter())
            HeadTracking.Recenter();
        // The delta was cleared first, or this step would turn the head away again.
        Step();
        Assert.True(Rotation.Angle(HeadTracking.CenterEyeLocalRotation, Quaternion.Identity) < 0.01f);
    }

    [Fact]
    public void In_menus_the_cursor_is_free_the_head_stays_and_the_controller_aims_at_the_spot_under_the_cursor()
    {
        // The movement is there to be ignored: in menus only the cursor's position matters.
        devices.MouseDelta = new Vector2(300f, 50f);
        devices.MousePosition = new Vector2(1000f, 600f);
        Step(2);
        Assert.False(devices.CursorLocked);
        Assert.Equal(Quaternion.Identity, HeadTracking.CenterEyeLocalRotation);

        var hand = ControllerInput.GetLocalControllerPosition(ControllerId.Active);
        var aim = Rotation.Rotate(ControllerInput.GetLocalControllerRotation(ControllerId.Active), Vector3.UnitZ);
        var tanHalf = MathF.Tan(30f * MathUtil.Deg2Rad);
        // The cursor as a ray from the eye, for a 1280 by 720 window and a vertical view of 60
        // degrees. At (1000, 600) the window fractions are 0.5625 and 0.667, which gives a
        // direction of about (0.577, 0.385, 1) before normalizing.
        var cursorRay = Vector3.Normalize(new Vector3((1000f / 1280f * 2f - 1f) * tanHalf * 1280f / 720f, (600f / 720f * 2f - 1f) * tanHalf, 1f));
        var spot = cursorRay * source.AimDistance;
        // The controller sits away from the eye, so its ray cannot match the cursor's in
        // direction; the two need only meet at the aim distance. This is the point on the
        // controller's ray nearest to the spot, and the projection relies on aim having length 1.
        var closest = hand + aim * Vector3.Dot(spot - hand, aim);
        Assert.True(Vector3.Distance(closest, spot) < 1e-3f, $"the controller ray misses the spot under the cursor by {Vector3.Distance(closest, spot)} m");
    }

    [Fact]
    public void A_menu_opened_while_looking_down_levels_the_head_and_keeps_its_heading()
    {
        system.MenuPointerActive = false;
        // Gets the locking frame, whose mouse movement is dropped, out of the way before the turn.
        Step();
        devices.MouseDelta = new Vector2(300f, 200f);
        Step();
        devices.MouseDelta = Vector2.Zero;
        system.MenuPointerActive = true;
        Step();
        var euler = Rotation.ToEuler(HeadTracking.CenterEyeLocalRotation);
        Assert.Equal(0f, MathUtil.NormalizeAngle(euler.X), 3);
        // Only the pitch is levelled; the 300 pixels of sideways turn survive the change to the
        // menu.
        Assert.Equal(300f * DesktopHeadsetSource.MouseDegreesPerPixel, euler.Y, 3);
    }

    [Fact]
    public void The_toggle_key_frees_a_locked_cursor_until_the_mode_changes()
    {
        system.MenuPointerActive = false;
        Step();
        Assert.True(devices.CursorLocked);
        devices.Keys.Add(DesktopKey.LeftAlt);
        Step();
        Assert.False(devices.CursorLocked);
        Step();
        Assert.False(devices.CursorLocked, "holding the key toggles once");
        devices.Keys.Remove(DesktopKey.LeftAlt);
        // The mode change drops the toggle's effect: the menu frees the cursor anyway, and back in
        // play it is locked again without another key press.
        system.MenuPointerActive = true;
        Step();
        Assert.False(devices.CursorLocked);
        system.MenuPointerActive = false;
        Step();
        Assert.True(devices.CursorLocked);
    }

    [Fact]
    public void The_hand_key_moves_the_controller_to_the_other_hand()
    {
        devices.Keys.Add(DesktopKey.H);
        Step();
        Assert.Equal(ControllerId.LTrackedRemote, ControllerInput.GetConnectedControllers());
        Assert.True(ControllerInput.GetLocalControllerPosition(ControllerId.LTrackedRemote).X < 0f);
        // A frame without the key is needed, or the second press would look like the first one
        // still held.
        devices.Keys.Remove(DesktopKey.H);
        Step();
        devices.Keys.Add(DesktopKey.H);
        Step();
        Assert.Equal(ControllerId.RTrackedRemote, ControllerInput.GetConnectedControllers());
    }

    [Fact]
    public void F1_toggles_the_key_map()
    {
        devices.Keys.Add(DesktopKey.F1);
        Step(3);
        Assert.True(source.KeyMapVisible);
        // The frame with no keys makes the next F1 a new press, which hides the map again.
        devices.Keys.Clear();
        Step();
        devices.Keys.Add(DesktopKey.F1);
        Step();
        Assert.False(source.KeyMapVisible);
    }

    [Fact]
    public void On_rift_the_gamepad_plays_the_touch_pair_and_the_keys_play_its_left_controller()
    {
        Use(new HeadsetOptions { Headset = EmulatedHeadset.Rift });
        devices.IsGamepadConnected = true;
        devices.GamepadLeftStick = new Vector2(0.1f, 0.05f);
        devices.GamepadRightStick = new Vector2(0.8f, 0f);
        devices.GamepadRightTrigger = 0.9f;
        devices.GamepadButtons.Add(DesktopGamepadButton.South);
        devices.Keys.Add(DesktopKey.W);
        Step();

        Assert.Equal(ControllerId.Touch, ControllerInput.GetActiveController());
        // W wins over the slight push on the left stick without mixing with it. The thumbstick is
        // at full deflection on the first frame, where the touchpad would still be at the centre.
        Assert.Equal(new Vector2(0f, 1f), ControllerInput.Get(ControllerAxis2D.PrimaryThumbstick));
        Assert.Equal(new Vector2(0.8f, 0f), ControllerInput.Get(ControllerAxis2D.SecondaryThumbstick));
        Assert.True(ControllerInput.Get(ControllerButton.SecondaryIndexTrigger));
        // The 0.9 pull belongs to the right trigger alone, and the left one stays up until the
        // mouse button is pressed below.
        Assert.False(ControllerInput.Get(ControllerButton.PrimaryIndexTrigger));
        Assert.True(ControllerInput.Get(ControllerButton.One));

        devices.LeftButton = true;
        Step();
        Assert.True(ControllerInput.Get(ControllerButton.PrimaryIndexTrigger), "the mouse pulls the pair's primary trigger");
    }

    [Fact]
    public void Daydream_reports_the_head_and_no_controller()
    {
        Use(new HeadsetOptions { Headset = EmulatedHeadset.Daydream });
        // The button and the key would pull the trigger and touch the pad on the default headset;
        // here both must come to nothing.
        devices.LeftButton = true;
        devices.Keys.Add(DesktopKey.W);
        Step();
        Assert.Equal(ControllerId.None, ControllerInput.GetConnectedControllers());
        Assert.False(ControllerInput.Get(ControllerButton.PrimaryIndexTrigger));
        Assert.False(ControllerInput.Get(ControllerTouch.PrimaryTouchpad));
    }
}
