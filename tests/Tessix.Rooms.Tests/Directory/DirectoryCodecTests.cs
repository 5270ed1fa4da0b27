/*
 * Sends room lists through DirectoryCodec.Encode and Decode and checks what survives. A fault in
 * the entry's structure makes Decode return null for the whole list, whereas a room with an
 * unacceptable name is dropped alone. The faulty inputs start from Encode's own output, so each
 * differs from a good entry in one respect.
 */
using Tessix.Rooms.Protocol;
using Tessix.Rooms.Server.Directory;

namespace Tessix.Rooms.Tests.Directory;

/// <summary>One server's rooms as the others read them from the directory: what a faulty entry may and may not do.</summary>
public sealed class DirectoryCodecTests
{
    /// <summary>
    /// Passed to both Encode and Decode, since custom values such as Tint have to be written and
    /// read by the same rules.
    /// </summary>
    private static readonly CustomTypeRegistry Registry = new(CustomTypeFormat.GameTypes);

    [Fact]
    public void Rooms_come_back_as_written_with_their_listed_properties_custom_values_included()
    {
        var colour = new CustomValue((byte)'Z', new byte[16]);
        var rooms = new[]
        {
            new DirectoryRoom("Alice's arena", 3, 6, IsOpen: true, IsVisible: true,
                new PropertyTable { ["MapName"] = "Warehouse", ["MasterName"] = "Alice", ["Tint"] = colour }),
            new DirectoryRoom("private", 1, 2, IsOpen: false, IsVisible: false, new PropertyTable()),
        };

        var read = DirectoryCodec.Decode(DirectoryCodec.Encode(rooms, Registry), Registry, maxRooms: 10)!;

        // Compares the plain fields as tuples; the properties are left out here and looked up one
        // by one below.
        Assert.Equal(rooms.Select(r => (r.Name, r.Players, r.MaxPlayers, r.IsOpen, r.IsVisible)),
            read.Select(r => (r.Name, r.Players, r.MaxPlayers, r.IsOpen, r.IsVisible)));
        Assert.Equal("Warehouse", read[0].Listed("MapName"));
        Assert.Equal(colour, read[0].ListedProperties["Tint"]);
    }

    [Theory]
    [InlineData("truncated")]
    [InlineData("trailing")]
    [InlineData("other format")]
    [InlineData("too many rooms")]
    public void An_entry_that_is_not_a_room_list_of_this_format_is_ignored_whole(string fault)
    {
        var rooms = Enumerable.Range(0, 3).Select(i => new DirectoryRoom($"room {i}", 1, 4, true, true, new PropertyTable())).ToArray();
        var bytes = DirectoryCodec.Encode(rooms, Registry);
        // The first three faults alter the bytes: three cut off the end, one added, or the leading
        // format byte replaced. The last leaves them intact and lowers the limit instead.
        bytes = fault switch
        {
            "truncated" => bytes[..^3],
            "trailing" => [.. bytes, 0],
            "other format" => [9, .. bytes[1..]],
            _ => bytes,
        };

        // Three rooms against a limit of 2 must give null, not the first two rooms.
        Assert.Null(DirectoryCodec.Decode(bytes, Registry, maxRooms: fault == "too many rooms" ? 2 : 10));
    }

    [Fact]
    public void A_room_whose_name_no_server_would_accept_is_left_out_and_the_rest_are_kept()
    {
        var rooms = new[]
        {
            new DirectoryRoom("fine", 1, 4, true, true, new PropertyTable()),
            new DirectoryRoom("two\nlines", 1, 4, true, true, new PropertyTable()),
        };

        // Encode writes the name with the line break as it is; Decode does the filtering.
        var read = DirectoryCodec.Decode(DirectoryCodec.Encode(rooms, Registry), Registry, maxRooms: 10)!;

        Assert.Equal(["fine"], read.Select(r => r.Name));
    }
}
