using Tessix.Engine.Animation;

namespace TessixLobby.Player;

/// <summary>A component that works the body's animator once <see cref="AnimationOwner"/> hands it over.</summary>
public interface IAnimationManager
{
    void SetAnimator(Animator animator);
}
