/*
 * Checks the static controller queries and events against a scripted Go remote. A test scripts
 * touches, buttons or a pose on the source, steps the game so that the new state is taken in, and
 * then asks OVRTrackedController. Queries answer without any scene object, while events need an
 * OVRTrackedControllerRig in the scene to raise them. The last test needs no game, because
 * handedness conversion is plain arithmetic.
 */
using Tessix.Testing;
using System.Numerics;
using Tessix.Engine;
using Tessix.Headset;
using TessixLobby.Input;

namespace Tessix.Game.Tests.Input;

public sealed class OVRTrackedControllerTests
{
    private const ControllerId Remote = ControllerId.RTrackedRemote;

    /// <summary>
    /// A zone holds a point when one axis reaches 0.4 in its direction and the other stays within
    /// 0.4 of the centre, edges included. So (-0.4, 0.4) is in both LEFT and TOP, (0.39, -0.39)
    /// reaches neither, and (-0.7, -0.41) is too low for LEFT and too far left for BOTTOM.
    /// </summary>
    [Theory]
    [InlineData(-0.9f, 0.1f, "LEFT")]
    [InlineData(0.9f, -0.3f, "RIGHT")]
    [InlineData(0.2f, 0.95f, "TOP")]
    [InlineData(-0.1f, -0.6f, "BOTTOM")]
    [InlineData(0.1f, 0.1f, "")]
    [InlineData(0.39f, -0.39f, "")]
    [InlineData(0.7f, 0.7f, "")]
    [InlineData(-0.7f, -0.41f, "")]
    [InlineData(-0.4f, 0.4f, "LEFT,TOP")]
    [InlineData(0.4f, -0.4f, "RIGHT,BOTTOM")]
    [InlineData(0f, 0.4f, "TOP")]
    [InlineData(-0.4f, 0f, "LEFT")]
    public void A_click_let_go_at_a_point_presses_the_zones_that_hold_it(float x, float y, string expected)
    {
        using var game = HeadsetRig.ForGame(EmulatedHeadset.Go);
        game.Source.Touch(Remote, new Vector2(x, y)).Hold(Remote, ControllerButton.PrimaryTouchpad);
        game.Step();
        Assert.Equal("", Zones());
        // The finger stays on the pad at the same point; only the click ends, and that release is
        // what counts as the press.
        game.Source.Release(Remote, ControllerButton.PrimaryTouchpad);
        game.Step();
        Assert.Equal(expected, Zones());
        Assert.Equal(expected.Contains("LEFT"), OVRTrackedController.DpadLeft);
        Assert.Equal(expected.Contains("TOP"), OVRTrackedController.DpadUp);

        // Enum.GetValues returns members in order of their numeric value, so the expected strings
        // depend on both the names and the numbering of DPadDirection.
        static string Zones() => string.Join(",", Enum.GetValues<DPadDirection>().Where(OVRTrackedController.IsDPadButton));
    }

    [Fact]
    public void A_held_click_is_no_press_until_it_is_let_go()
    {
        using var game = HeadsetRig.ForGame(EmulatedHeadset.Go);
        game.Source.Touch(Remote, new Vector2(-0.9f, 0f)).Hold(Remote, ControllerButton.PrimaryTouchpad);
        // Ten frames show that a long hold never turns into a press by itself, while TouchpadDown
        // stays true throughout.
        for (var i = 0; i < 10; i++)
        {
            game.Step();
            Assert.False(OVRTrackedController.DpadLeft);
            Assert.True(OVRTrackedController.TouchpadDown);
        }
        game.Source.Release(Remote, ControllerButton.PrimaryTouchpad);
        game.Step();
        Assert.True(OVRTrackedController.DpadLeft);
    }

    [Fact]
    public void The_rig_raises_each_trigger_and_touchpad_edge_once_and_back_and_touch_on_every_frame()
    {
        using var game = HeadsetRig.ForGame(EmulatedHeadset.Go);
        game.Host.Objects.Instantiate(new ObjectTemplate("Rig", root => root.AddComponent<OVRTrackedControllerRig>()));
        var events = new List<string>();
        OVRTrackedController.OnTriggerDown += () => events.Add("trigger down");
        OVRTrackedController.OnTriggerUp += () => events.Add("trigger up");
        OVRTrackedController.OnTouchpadDown += () => events.Add("pad down");
        OVRTrackedController.OnTouchpadUp += () => events.Add("pad up");
        OVRTrackedController.OnBackClicked += () => events.Add("back");
        OVRTrackedController.OnTouch += p => events.Add($"touch {p.X}");

        // Writes the frame's name before stepping, so whatever the step raises is listed after the
        // name of the frame it belongs to.
        void Frame(string name, Action change)
        {
            change();
            events.Add(name);
            game.Step();
        }

        Frame("1", () => game.Source.Hold(Remote, ControllerButton.PrimaryIndexTrigger));
        Frame("2", () => { });
        // Several changes land in one frame to pin the order in which the rig raises them: back,
        // trigger up, pad down, touch.
        Frame("3", () => game.Source.Release(Remote, ControllerButton.PrimaryIndexTrigger).Hold(Remote, ControllerButton.PrimaryTouchpad | ControllerButton.Back).Touch(Remote, new Vector2(0.5f, 0f)));
        Frame("4", () => { });
        // A null touch lifts the finger, so the touch event stops in the same frame.
        Frame("5", () => game.Source.Release(Remote, ControllerButton.PrimaryTouchpad | ControllerButton.Back).Touch(Remote, null));
        Frame("6", () => { });

        // Frame 2 is empty because a held trigger raises nothing more, whereas back and touch come
        // again in frame 4 because they are still held.
        Assert.Equal(
            ["1", "trigger down", "2", "3", "back", "trigger up", "pad down", "touch 0.5", "4", "back", "touch 0.5", "5", "pad up", "6"],
            events);
    }

    [Fact]
    public void Without_the_rig_no_edge_is_raised_but_the_queries_still_answer()
    {
        using var game = HeadsetRig.ForGame(EmulatedHeadset.Go);
        var raised = 0;
        OVRTrackedController.OnTriggerDown += () => raised++;
        // The trigger is held but no rig was instantiated, so the subscribed handler must stay
        // silent over three frames while the Trigger query reads the held state directly.
        game.Source.Hold(Remote, ControllerButton.PrimaryIndexTrigger);
        game.Steps(3);
        Assert.Equal(0, raised);
        Assert.True(OVRTrackedController.Trigger);
    }

    [Fact]
    public void Handedness_and_pose_come_from_the_hand_controller()
    {
        using var game = HeadsetRig.ForGame(EmulatedHeadset.Go, leftHanded: true);
        var pose = Rotation.Euler(0f, 30f, 0f);
        // Only the left remote is given a pose, so reading it back shows that the queries follow
        // the hand in use.
        game.Source.Pose(ControllerId.LTrackedRemote, pose, new Vector3(-0.2f, -0.3f, 0.3f));
        game.Step();
        Assert.True(OVRTrackedController.LeftHanded);
        Assert.False(OVRTrackedController.RightHanded);
        Assert.Equal(pose, OVRTrackedController.LocalRotation);
        Assert.Equal(new Vector3(-0.2f, -0.3f, 0.3f), OVRTrackedController.LocalPosition);
        // The Go remote has no stick, and the query answers zero for it.
        Assert.Equal(Vector2.Zero, OVRTrackedController.AnalogStickPosition);
    }

    [Fact]
    public void Handedness_conversion_mirrors_the_z_axis()
    {
        // Mirroring z turns a rotation's x and y parts round and keeps z and w, while a position
        // only has its z negated. This quaternion's squared length is 0.95, not 1, so the exact
        // comparison also shows that nothing is normalised on the way.
        var q = new Quaternion(0.1f, 0.2f, 0.3f, 0.9f);
        Assert.Equal(new Quaternion(-0.1f, -0.2f, 0.3f, 0.9f), OVRTrackedController.ConvertHandedness(q));
        Assert.Equal(new Vector3(1f, 2f, -3f), OVRTrackedController.ConvertHandedness(new Vector3(1f, 2f, 3f)));
    }
}
