namespace Tessix.Engine.Animation;

/// <summary>The limbs that inverse kinematics can pull to a goal.</summary>
public enum AvatarIKGoal
{
    LeftHand,
    RightHand,
}
