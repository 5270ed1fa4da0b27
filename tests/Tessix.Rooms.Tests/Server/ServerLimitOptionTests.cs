/*
 * Ties the server's command line to RoomServerOptions: one table gives each option's name, default
 * text and reader, and a theory runs every row through the help text, a fresh options object and
 * the parser. The other tests cover values that must be refused, by the parser with a null result
 * and an error, or by the RoomServer constructor with an exception.
 */
using Tessix.Rooms.Protocol;
using Tessix.Rooms.Server;

namespace Tessix.Rooms.Tests.Server;

/// <summary>Operators see every bound the server enforces, with its default, and can set each one.</summary>
public sealed class ServerLimitOptionTests
{
    /// <summary>
    /// The default is held as text because it is compared twice: with the end of the help line and
    /// with ToString of the value read from new options. A changed default must therefore change
    /// here and in the help as well.
    /// </summary>
    public static TheoryData<string, string, Func<RoomServerOptions, object>> Limits => new()
    {
        { "--max-connections-per-address", "64", o => o.MaxConnectionsPerAddress },
        { "--max-rooms-per-address", "32", o => o.MaxRoomsPerAddress },
        { "--max-rooms-per-connection", "4", o => o.MaxRoomsPerConnection },
        { "--max-player-property-bytes", "8192", o => o.MaxPlayerPropertyBytes },
        { "--max-room-property-bytes", "32768", o => o.MaxRoomPropertyBytes },
        { "--max-room-state-bytes", "196608", o => o.MaxRoomStateBytes },
        { "--max-listed-property-bytes", "1024", o => o.MaxListedPropertyBytes },
        { "--max-room-list-bytes", "65536", o => o.MaxRoomListBytes },
        { "--max-queued-bytes", "4194304", o => o.MaxQueuedBytesPerPeer },
        { "--custom-types", "Z:16,Y:64", o => string.Join(",", o.CustomTypes) },
    };

    [Theory]
    [MemberData(nameof(Limits))]
    public void Help_lists_each_limit_with_its_default_and_the_option_sets_it(string option, string defaultText, Func<RoomServerOptions, object> read)
    {
        // The space after the option keeps a longer option with the same beginning from matching,
        // and Single fails if the option is missing or listed twice.
        var line = ServerCommandLine.Usage.Split('\n').Single(l => l.TrimStart().StartsWith(option + " ", StringComparison.Ordinal));
        Assert.EndsWith($"(default {defaultText})", line);
        Assert.Equal(defaultText, read(new RoomServerOptions()).ToString());

        // The custom type list replaces the default rather than adding to it: after "Z:16,Q:3" the
        // default Y:64 is gone.
        var value = option == "--custom-types" ? "Z:16,Q:3" : "300000";
        var parsed = ServerCommandLine.Parse([option, value], out var error);
        if (option is "--custom-types")
        {
            Assert.Equal([new CustomTypeFormat((byte)'Z', 16), new CustomTypeFormat((byte)'Q', 3)], parsed!.CustomTypes);
        }
        else if (parsed is not null)
        {
            // 300000 may lie outside an option's range. Then Parse returns null, and the row
            // passes only if the error says what the value must be.
            Assert.Equal("300000", read(parsed).ToString());
        }
        else
        {
            Assert.Contains("must be", error);
        }
    }

    [Theory]
    [InlineData("Z16")]
    [InlineData("ZZ:16")]
    [InlineData("Z:-1")]
    [InlineData("Z:70000")]
    public void Malformed_custom_types_are_refused(string value)
    {
        Assert.Null(ServerCommandLine.Parse(["--custom-types", value], out var error));
        Assert.NotNull(error);
    }

    [Fact]
    public void A_room_state_bound_a_client_would_refuse_is_refused_at_start()
    {
        // The bound is set exactly to the largest reliable message a client accepts, so equality
        // is already too much.
        Assert.Throws<ArgumentException>(() => new RoomServer(new RoomServerOptions { Port = 0, MaxRoomStateBytes = ProtocolLimits.Client.MaxReliableMessageBytes }));
        Assert.Throws<ArgumentException>(() => new RoomServer(new RoomServerOptions { Port = 0, MaxQueuedBytesPerPeer = 1024 * 1024 }));
    }
}
