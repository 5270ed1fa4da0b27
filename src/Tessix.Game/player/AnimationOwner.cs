using Tessix.Engine;
using Tessix.Engine.Animation;

namespace TessixLobby.Player;

/// <summary>Hands the body model's animator, at start, to every component of the player object that works it.</summary>
public sealed class AnimationOwner : Behaviour
{
    public Animator? Animator { get; set; }

    public SceneObject? Player { get; set; }

    protected override void Start()
    {
        if (Animator is null || Player is null)
            return;
        foreach (var manager in Player.GetComponents<IAnimationManager>())
            manager.SetAnimator(Animator);
    }
}
