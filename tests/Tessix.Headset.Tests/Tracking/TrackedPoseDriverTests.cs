/*
 * Checks that TrackedPoseDriver moves its object to the head or hand pose of the current frame,
 * and hides the child model when the hand has no controller. The tests write poses into the
 * scripted source, step once and read the transform. Anchor builds the driven object, and
 * PoseReader records what another behaviour sees during its own update.
 */
using Tessix.Testing;
using System.Numerics;
using Tessix.Engine;

namespace Tessix.Headset.Tests.Tracking;

public sealed class TrackedPoseDriverTests
{
    /// <summary>
    /// Copies the target's rotation during Update, so the test can tell what was visible then from
    /// what is there once the step is over.
    /// </summary>
    private sealed class PoseReader : Behaviour
    {
        public Transform? Target { get; set; }

        public Quaternion Seen { get; private set; }

        protected override void Update() => Seen = Target!.LocalRotation;
    }

    private static (SceneObject Anchor, SceneObject Model) Anchor(HeadsetRig h, TrackedPose pose)
    {
        SceneObject anchor = null!, model = null!;
        // The build callback has to run before Instantiate returns, since it fills in the two
        // variables handed back below.
        h.Host.Objects.Instantiate(new ObjectTemplate("Anchor", root =>
        {
            anchor = root;
            root.AddComponent<TrackedPoseDriver>().Pose = pose;
            model = new SceneObject("Model");
            model.Transform.SetParent(root.Transform, false);
        }));
        return (anchor, model);
    }

    [Fact]
    public void Updates_see_this_frame_s_pose()
    {
        using var h = new HeadsetRig();
        // The reader updates first, so it would see the last frame's pose if the driver moved in update.
        var reader = new SceneObject("Reader").AddComponent<PoseReader>();
        var (anchor, _) = Anchor(h, TrackedPose.Head);
        reader.Target = anchor.Transform;
        // The yaw changes by 10 degrees each frame, so a pose one frame late would miss the 0.01
        // degree tolerance by far.
        for (var yaw = 10; yaw <= 30; yaw += 10)
        {
            h.Source.State.HeadLocalRotation = Rotation.Euler(0f, yaw, 0f);
            h.Source.State.HeadLocalPosition = new Vector3(0f, 0f, yaw);
            h.Step();
            Assert.True(Rotation.Angle(Rotation.Euler(0f, yaw, 0f), reader.Seen) < 0.01f, $"frame with yaw {yaw} saw {Rotation.ToEuler(reader.Seen)}");
            Assert.Equal(new Vector3(0f, 0f, yaw), anchor.Transform.LocalPosition);
        }
    }

    /// <summary>
    /// The flag says whether the pose finds a connected controller for its hand: LeftHand finds
    /// none when RTrackedRemote alone is connected, while CurrentHand accepts either hand.
    /// </summary>
    [Theory]
    [InlineData(TrackedPose.RightHand, ControllerId.RTrackedRemote, true)]
    [InlineData(TrackedPose.LeftHand, ControllerId.RTrackedRemote, false)]
    [InlineData(TrackedPose.CurrentHand, ControllerId.LTrackedRemote, true)]
    [InlineData(TrackedPose.LeftHand, ControllerId.LTouch, true)]
    [InlineData(TrackedPose.CurrentHand, ControllerId.Touch, true)]
    [InlineData(TrackedPose.CurrentHand, ControllerId.None, false)]
    public void A_hand_follows_its_controller_and_hides_its_model_without_one(TrackedPose pose, ControllerId connected, bool tracked)
    {
        using var h = new HeadsetRig();
        h.Source.State.Connected = connected;
        var rotation = Rotation.Euler(15f, 25f, 0f);
        // Gives each listed device the same pose, so the outcome rests on which controller is
        // connected and not on which has data.
        foreach (var device in HeadsetFrame.Devices)
            h.Source.Pose(device, rotation, new Vector3(0.1f, -0.2f, 0.3f));
        var (anchor, model) = Anchor(h, pose);
        h.Step();
        Assert.Equal(tracked, model.ActiveSelf);
        // An untracked hand stays at identity even though the source holds a pose for the devices.
        Assert.True(Rotation.Angle(tracked ? rotation : Quaternion.Identity, anchor.Transform.LocalRotation) < 0.01f);
        // With both Touch controllers connected, the current hand resolves to the right one.
        if (pose == TrackedPose.CurrentHand && connected == ControllerId.Touch)
            Assert.Equal(ControllerId.RTouch, anchor.GetComponent<TrackedPoseDriver>()!.Controller);
    }
}
