using Tessix.Engine;
using Tessix.Engine.Animation;

namespace TessixLobby.Player;

/// <summary>Puts the body's hands on the grips of the held third-person weapon, in each inverse-kinematics pass of the sibling animator.</summary>
public sealed class AnimatorIK : Behaviour, IAnimatorIKHandler
{
    private Animator? anim;

    public Transform? RightHandHold { get; set; }

    public Transform? LeftHandHold { get; set; }

    protected override void Awake() => anim = GetComponent<Animator>();

    public void OnAnimatorIK(int layerIndex)
    {
        if (anim is null || !IsActiveAndEnabled)
            return;
        Hold(AvatarIKGoal.RightHand, RightHandHold);
        Hold(AvatarIKGoal.LeftHand, LeftHandHold);
    }

    private void Hold(AvatarIKGoal goal, Transform? hold)
    {
        if (hold is null || hold.IsDestroyed)
            return;
        anim!.SetIKPositionWeight(goal, 1f);
        anim.SetIKRotationWeight(goal, 1f);
        anim.SetIKPosition(goal, hold.Position);
        anim.SetIKRotation(goal, hold.Rotation);
    }
}
