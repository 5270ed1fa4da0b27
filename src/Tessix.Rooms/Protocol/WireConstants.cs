namespace Tessix.Rooms.Protocol;

/// <summary>Fixed numbers both ends agree on.</summary>
public static class WireConstants
{
    /// <summary>Bumped whenever a message layout changes; the game's own version string is separate.</summary>
    public const byte ProtocolVersion = 4;

    /// <summary>Marks our connect requests, so stray traffic is told apart from an old client.</summary>
    public const ushort ConnectMagic = 0x5854;

    /// <summary>View ids a participant hands out: actor * ViewIdsPerActor + 1 .. + ViewIdsPerActor - 1; ids below it are scene objects.</summary>
    public const int ViewIdsPerActor = 1000;

    /// <summary>Transport channels; must be equal on both ends.</summary>
    public const byte ChannelsCount = 1;

    public const int MaxTemplateNameLength = 128;

    public const int MaxMethodNameLength = 128;

    /// <summary>Remote-call method names one connection learns as numbers (<see cref="MethodNameTable"/>); a game uses a few dozen.</summary>
    public const int MaxMethodNamesPerConnection = 256;

    public const int MaxStreamBytes = 512;

    public const int MaxRoomNameLength = 64;
}
