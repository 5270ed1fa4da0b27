namespace Tessix.LayeringProbe;

// Must not compile: raylib is the desktop backend's own business.
internal static class ReachesRaylib
{
    public static Raylib_cs.Color Color { get; set; }
}
