/*
 * Drives an Animator inside a TestHost and checks two things: a goal that pulls the right hand,
 * and triggers that switch the state and tilt the body. Each test enters the host before it makes
 * objects, because SceneObject is created without naming one. The animator does its work while
 * frames are stepped, so each test sets values, steps, and only then reads transforms and state.
 */
using System.Numerics;
using Tessix.Engine.Animation;

namespace Tessix.Engine.Tests.Animation;

public sealed class AnimatorTests
{
    /// <summary>
    /// Sets the goal anew in each callback at full weight; once this behaviour is disabled, nothing
    /// asks for the hand any more.
    /// </summary>
    private sealed class HoldAt : Behaviour, IAnimatorIKHandler
    {
        public Vector3 Goal;

        public void OnAnimatorIK(int layerIndex)
        {
            var animator = GetComponent<Animator>()!;
            animator.SetIKPositionWeight(AvatarIKGoal.RightHand, 1f);
            animator.SetIKPosition(AvatarIKGoal.RightHand, Goal);
        }
    }

    [Fact]
    public void A_goal_pulls_the_hand_for_one_pass_and_the_hand_rests_again_without_one()
    {
        using var test = new TestHost();
        using var _ = test.Host.Enter();
        var body = new SceneObject("Body");
        var hand = new SceneObject("Hand");
        hand.Transform.SetParent(body.Transform, worldPositionStays: false);
        // This is the rest position the hand must come back to. The body stays at the origin, so
        // local and world positions agree.
        hand.Transform.LocalPosition = new Vector3(0.3f, 1f, 0f);
        var animator = body.AddComponent<Animator>();
        animator.RightHand = hand.Transform;
        var holder = body.AddComponent<HoldAt>();
        holder.Goal = new Vector3(0.2f, 1.4f, 0.5f);
        test.Step();
        Assert.Equal(holder.Goal, hand.Transform.Position);

        // Without a handler the next pass has no goal, and the hand must return to its rest
        // position instead of staying at the last goal.
        holder.Enabled = false;
        test.Step();
        Assert.Equal(new Vector3(0.3f, 1f, 0f), hand.Transform.LocalPosition);
    }

    [Fact]
    public void A_trigger_with_a_transition_switches_the_state_once_and_the_fallen_body_keeps_its_heading()
    {
        using var test = new TestHost();
        using var _ = test.Host.Enter();
        var body = new SceneObject("Body");
        body.Transform.LocalRotation = Rotation.Euler(0f, 70f, 0f);
        var animator = body.AddComponent<Animator>();
        animator.Body = body.Transform;
        animator.AddTransition("Died", "Dead");
        animator.AddTransition("Restart", "Alive");
        animator.SetTrigger("Died");
        // "Jump" has no transition, so it must stay set while "Died" is used up by its switch.
        animator.SetTrigger("Jump");
        // Sixty frames leave time for the tilt to finish; the angles below are those of the end
        // pose.
        test.Step(60);
        Assert.Equal("Dead", animator.State);
        Assert.False(animator.IsTriggerSet("Died"));
        Assert.True(animator.IsTriggerSet("Jump"), "a trigger without a transition waits");
        var fallen = Rotation.ToEuler(body.Transform.LocalRotation);
        Assert.Equal(70f, fallen.Y, 1);
        // ToEuler gives the backward tilt as a positive angle below 360: a tilt of 80 would read
        // as 280.
        Assert.Equal(360f - animator.FallenTilt, fallen.X, 1);

        animator.SetTrigger("Restart");
        test.Step(60);
        Assert.Equal("Alive", animator.State);
        // The angle between the two rotations is compared, so different Euler angles for the same
        // pose can't fail the test.
        Assert.Equal(0f, Rotation.Angle(body.Transform.LocalRotation, Rotation.Euler(0f, 70f, 0f)), 1);
    }
}
