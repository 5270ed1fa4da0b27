/*
 * Checks the static ControllerInput queries against a scripted headset. A test changes the source,
 * steps the host so the frame takes the change in, and then queries. A query without a controller
 * argument answers for the active controller, and one with an argument answers in that
 * controller's own terms. Because the queries are static, the answer also depends on which host is
 * current, and the last test switches that with Enter.
 */
using Tessix.Testing;
using System.Numerics;
using Tessix.Engine;

namespace Tessix.Headset.Tests.Input;

public sealed class ControllerInputTests
{
    /// <summary>
    /// The default rig emulates a right-handed Go, so this remote is both connected and active, and
    /// queries that name no controller read it.
    /// </summary>
    private const ControllerId Remote = ControllerId.RTrackedRemote;

    [Fact]
    public void A_press_is_down_on_its_first_frame_and_up_on_the_frame_it_ends()
    {
        using var h = new HeadsetRig();
        var seen = new List<(bool Held, bool Down, bool Up)>();
        // Takes the three answers together, so that one tuple describes one frame.
        void Sample() => seen.Add((
            ControllerInput.Get(ControllerButton.PrimaryIndexTrigger),
            ControllerInput.GetDown(ControllerButton.PrimaryIndexTrigger),
            ControllerInput.GetUp(ControllerButton.PrimaryIndexTrigger)));

        h.Step(); Sample();
        h.Source.Hold(Remote, ControllerButton.PrimaryIndexTrigger);
        h.Step(); Sample();
        h.Step(); Sample();
        h.Source.Release(Remote, ControllerButton.PrimaryIndexTrigger);
        h.Step(); Sample();
        h.Step(); Sample();

        // The five frames are rest, press, hold, release and rest. Down is true in the second
        // frame alone, and Up in the fourth, where Held is already false. The third frame, with no
        // change, shows that Down does not last as long as the press.
        Assert.Equal([(false, false, false), (true, true, false), (true, false, false), (false, false, true), (false, false, false)], seen);
    }

    [Fact]
    public void Several_buttons_mean_any_of_them_and_other_buttons_do_not_count()
    {
        using var h = new HeadsetRig();
        h.Source.Hold(Remote, ControllerButton.SecondaryIndexTrigger);
        h.Step();
        // One held flag is enough: the secondary trigger satisfies the mask for Get and for
        // GetDown, though the primary trigger is up.
        Assert.True(ControllerInput.Get(ControllerButton.PrimaryIndexTrigger | ControllerButton.SecondaryIndexTrigger, Remote));
        Assert.True(ControllerInput.GetDown(ControllerButton.PrimaryIndexTrigger | ControllerButton.SecondaryIndexTrigger, Remote));
        // Neither flag of this mask is held, so the held secondary trigger must not satisfy it.
        Assert.False(ControllerInput.Get(ControllerButton.PrimaryIndexTrigger | ControllerButton.One, Remote));
    }

    [Fact]
    public void Active_reads_the_active_controller_and_a_disconnected_controller_reads_nothing()
    {
        // Left-handed makes LTrackedRemote the connected remote, which leaves RTrackedRemote as
        // the disconnected one.
        using var h = new HeadsetRig(ScriptedHeadsetSource.For(EmulatedHeadset.Go, leftHanded: true));
        h.Source.Hold(ControllerId.LTrackedRemote, ControllerButton.Back);
        // State left on a controller that is not connected must not leak into any answer.
        h.Source.Hold(ControllerId.RTrackedRemote, ControllerButton.One);
        h.Source.Pose(ControllerId.LTrackedRemote, Rotation.Euler(0, 90, 0));
        h.Step();

        Assert.Equal(ControllerId.LTrackedRemote, ControllerInput.GetActiveController());
        Assert.True(ControllerInput.Get(ControllerButton.Back));
        Assert.False(ControllerInput.Get(ControllerButton.One));
        // Naming the disconnected controller outright must give the same answer as leaving it out.
        Assert.False(ControllerInput.Get(ControllerButton.One, ControllerId.RTrackedRemote));
        Assert.Equal(Quaternion.Identity, ControllerInput.GetLocalControllerRotation(ControllerId.RTrackedRemote));
        Assert.Equal(Rotation.Euler(0, 90, 0), ControllerInput.GetLocalControllerRotation(ControllerId.LTrackedRemote));
        // Active resolves to the left remote here, so it gives the rotation that asking by name
        // gives.
        Assert.Equal(Rotation.Euler(0, 90, 0), ControllerInput.GetLocalControllerRotation(ControllerId.Active));
    }

    /// <summary>
    /// The three flags are the expected answers for Touch, LTouch and RTouch. With LTouch alone
    /// connected, half of the pair is missing, so Touch reads false while LTouch reads true.
    /// </summary>
    [Theory]
    [InlineData(ControllerId.Touch, ControllerId.Touch, true, true, true)]
    [InlineData(ControllerId.LTouch, ControllerId.LTouch, false, true, false)]
    [InlineData(ControllerId.RTouch, ControllerId.RTouch, false, false, true)]
    public void The_pair_is_connected_only_when_both_are(ControllerId connected, ControllerId active, bool pair, bool left, bool right)
    {
        using var h = new HeadsetRig(ScriptedHeadsetSource.For(EmulatedHeadset.Rift));
        // Connected and Active are both replaced before the step, so the frame never sees an
        // active controller that is not connected.
        h.Source.State.Connected = connected;
        h.Source.State.Active = active;
        h.Step();
        Assert.Equal(pair, ControllerInput.IsControllerConnected(ControllerId.Touch));
        Assert.Equal(left, ControllerInput.IsControllerConnected(ControllerId.LTouch));
        Assert.Equal(right, ControllerInput.IsControllerConnected(ControllerId.RTouch));
        // Each row has a connected active controller, so Active reads true, while None stands for
        // no controller and reads false.
        Assert.True(ControllerInput.IsControllerConnected(ControllerId.Active));
        Assert.False(ControllerInput.IsControllerConnected(ControllerId.None));
    }

    [Fact]
    public void The_pair_reads_the_left_controller_as_primary_and_the_right_as_secondary()
    {
        using var h = new HeadsetRig(ScriptedHeadsetSource.For(EmulatedHeadset.Rift));
        // Both hands hold the same button names and differ in stick direction, so the pair's
        // answers show which hand each name was read from.
        h.Source.Hold(ControllerId.LTouch, ControllerButton.PrimaryIndexTrigger | ControllerButton.One)
            .Stick(ControllerId.LTouch, new Vector2(0f, 1f))
            .Hold(ControllerId.RTouch, ControllerButton.PrimaryIndexTrigger | ControllerButton.One)
            .Stick(ControllerId.RTouch, new Vector2(1f, 0f));
        h.Step();

        Assert.True(ControllerInput.Get(ControllerButton.PrimaryIndexTrigger | ControllerButton.SecondaryIndexTrigger));
        Assert.Equal(new Vector2(0f, 1f), ControllerInput.Get(ControllerAxis2D.PrimaryThumbstick));
        Assert.Equal(new Vector2(1f, 0f), ControllerInput.Get(ControllerAxis2D.SecondaryThumbstick));
        // In the pair's terms the left controller's One is Three, while the right controller's One
        // stays One.
        Assert.True(ControllerInput.Get(ControllerButton.Three));
        Assert.True(ControllerInput.Get(ControllerButton.One));

        // Letting go with the left hand alone tells the two apart: the pair's primary trigger and
        // Three must go up while the secondary trigger stays held.
        h.Source.Release(ControllerId.LTouch, ControllerButton.PrimaryIndexTrigger | ControllerButton.One);
        h.Step();
        Assert.False(ControllerInput.Get(ControllerButton.PrimaryIndexTrigger), "the right trigger is the pair's secondary trigger");
        Assert.True(ControllerInput.GetUp(ControllerButton.PrimaryIndexTrigger));
        Assert.True(ControllerInput.Get(ControllerButton.SecondaryIndexTrigger));
        Assert.False(ControllerInput.Get(ControllerButton.Three));
        // Asked on its own, the right controller keeps its own terms.
        Assert.True(ControllerInput.Get(ControllerButton.PrimaryIndexTrigger, ControllerId.RTouch));
        Assert.Equal(new Vector2(1f, 0f), ControllerInput.Get(ControllerAxis2D.PrimaryThumbstick, ControllerId.RTouch));
    }

    [Fact]
    public void Touch_and_touchpad_axis_follow_the_finger()
    {
        using var h = new HeadsetRig();
        h.Source.Touch(Remote, new Vector2(0.3f, -0.8f));
        h.Step();
        Assert.True(ControllerInput.Get(ControllerTouch.PrimaryTouchpad));
        Assert.Equal(new Vector2(0.3f, -0.8f), ControllerInput.Get(ControllerAxis2D.PrimaryTouchpad));
        // Null lifts the finger. The axis must then return to zero and not keep the last point.
        h.Source.Touch(Remote, null);
        h.Step();
        Assert.False(ControllerInput.Get(ControllerTouch.PrimaryTouchpad));
        Assert.Equal(Vector2.Zero, ControllerInput.Get(ControllerAxis2D.PrimaryTouchpad));
    }

    [Fact]
    public void Without_a_headset_every_answer_is_at_rest()
    {
        // No HeadsetSystem is installed on this host, so the queries must fall back to resting
        // values instead of throwing.
        using var host = new EngineHost(new HostOptions { PreferencesPath = Path.Combine(Path.GetTempPath(), Guid.NewGuid() + ".json") });
        host.Step(1f / 60f);
        Assert.Equal(ControllerId.None, ControllerInput.GetConnectedControllers());
        Assert.False(ControllerInput.Get(ControllerButton.One));
        Assert.False(ControllerInput.GetUp(ControllerButton.One));
        Assert.Equal("", ControllerInput.ProductName);
        Assert.Equal(Quaternion.Identity, HeadTracking.CenterEyeLocalRotation);
    }

    [Fact]
    public void A_failing_source_is_logged_and_reads_as_nothing_held()
    {
        using var h = new HeadsetRig();
        h.Source.Hold(Remote, ControllerButton.One);
        h.Step();
        // Shows that the button was held before the failure, so the false read afterwards comes
        // from the throwing source.
        Assert.True(ControllerInput.Get(ControllerButton.One));
        // The failure is logged as an error: that is what this case checks for.
        h.ExpectError("failed: unplugged");
        // The callback runs inside Step, and its exception must end up in the log and not reach
        // the test.
        h.Source.EachFrame = (_, _) => throw new InvalidOperationException("unplugged");
        h.Step();
        Assert.False(ControllerInput.Get(ControllerButton.One));
        // The failure drops the held button but not the product name.
        Assert.Equal("Oculus Go", ControllerInput.ProductName);
        Assert.True(h.Host.Log.ContainsFragment("unplugged"));
    }

    [Fact]
    public void Two_hosts_have_their_own_headsets()
    {
        // Host a runs a Go and host b a Rift, with b created and stepped last.
        using var a = new HeadsetRig();
        using var b = new HeadsetRig(ScriptedHeadsetSource.For(EmulatedHeadset.Rift));
        a.Source.Hold(Remote, ControllerButton.One);
        a.Step();
        b.Step();
        // Outside Enter the queries answer for b, whose Rift has no tracked remote connected, so
        // the button held on a does not show.
        Assert.False(ControllerInput.Get(ControllerButton.One, Remote));
        Assert.Equal("Oculus Rift CV1", ControllerInput.ProductName);
        // Enter makes a the current host until the scope is disposed. The same two queries then
        // give a's answers without another step.
        using (a.Host.Enter())
        {
            Assert.True(ControllerInput.Get(ControllerButton.One, Remote));
            Assert.Equal("Oculus Go", ControllerInput.ProductName);
        }
    }
}
