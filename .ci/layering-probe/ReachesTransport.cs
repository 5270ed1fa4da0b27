namespace Tessix.LayeringProbe;

// Must not compile: the transport is the room service's own business.
internal static class ReachesTransport
{
    public static LiteNetLib.Utils.NetDataWriter? Writer { get; set; }
}
