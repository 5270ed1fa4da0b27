namespace Tessix.Engine;

/// <summary>The parts of a frame an <see cref="IFrameProfiler"/> hears about, in frame order.</summary>
public enum FrameStage
{
    Input,
    Receive,
    Starts,
    FixedUpdate,
    FixedStep,
    Update,
    Routines,
    DelayedCalls,
    LateUpdate,
    Draw,
    EndOfFrame,
    Destroy,
    Scenes,
    Preferences,
    FrameEnd,

    /// <summary>Inside another stage: physics bringing moved colliders into its broad phase before a query or step.</summary>
    PhysicsSync,
}
