namespace Tessix.LayeringProbe;

// Must not compile: physics is the engine's own business.
internal static class ReachesPhysics
{
    public static Jitter2.World? World { get; set; }
}
