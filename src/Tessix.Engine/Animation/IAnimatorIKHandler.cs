namespace Tessix.Engine.Animation;

/// <summary>Implemented by components on an animator's object that set the hands' goals in each inverse-kinematics pass.</summary>
public interface IAnimatorIKHandler
{
    /// <summary>Called in the animator's late step, after the pose of the frame and before the goals are applied.</summary>
    void OnAnimatorIK(int layerIndex);
}
