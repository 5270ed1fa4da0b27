/*
 * Checks that the match settings and player info records survive their table and array forms, and
 * what their decoding constructors refuse. Each test starts from one of the two sample records,
 * encodes it, often damages one entry, and decodes it again. Absent strings come back as null,
 * while absent or mistyped values throw ArgumentException.
 */
using Tessix.Rooms.Protocol;
using TessixLobby;

namespace Tessix.Game.Tests.Core;

public sealed class RecordTests
{
    /// <summary>
    /// The six ints all differ, so a decoder that read one score or limit from another's key would
    /// break the equality checks below.
    /// </summary>
    private static readonly TessixMatchSettings Match = new(true, "TDM", false, true, 30, 20, 4, 7, -1, 3, "Foundry", "Ann");

    private static readonly TessixPlayerInfo Bot = new("Rex(Bot)", PlayerTheme.GREY_BLUE, "RED", 2, 1, true, true, -12.5f, 90f, 100, "Pistol", true);

    [Fact]
    public void A_default_match_record_survives_its_table_with_null_strings_kept_null()
    {
        var back = new TessixMatchSettings(default(TessixMatchSettings).ToHashtable());
        Assert.Equal(default, back);
        Assert.Null(back.GameMode);
        Assert.Null(back.MasterName);
    }

    [Fact]
    public void A_match_record_writes_all_twelve_keys_with_their_wire_types_and_reads_back_equal()
    {
        var table = Match.ToHashtable();
        Assert.Equal(12, table.Count);
        Assert.IsType<bool>(table["SpawnBots"]);
        Assert.IsType<int>(table["RedScore"]);
        Assert.IsType<string>(table["MasterName"]);
        Assert.Equal(Match, new TessixMatchSettings(table));

        // The wire form round-trips too.
        var writer = new PacketWriter();
        // Writing and reading the bytes shows that the packet format keeps each value's type; the
        // decoder would refuse an int that came back as another type.
        writer.WriteTable(table);
        var reader = new PacketReader(writer.Written, ProtocolLimits.Default);
        Assert.Equal(Match, new TessixMatchSettings(reader.ReadTable()));
    }

    [Theory]
    [InlineData("GameMode", true)]
    [InlineData("MapName", true)]
    [InlineData("RedScore", false)]
    [InlineData("SpawnBots", false)]
    public void A_missing_string_key_reads_as_null_and_a_missing_value_key_fails(string key, bool decodes)
    {
        var table = Match.ToHashtable();
        table.Remove(key);
        if (decodes)
        {
            // Any string key other than "GameMode" is checked through MapName, so a row for a
            // further string key needs its own branch here.
            Assert.Null(key == "GameMode" ? new TessixMatchSettings(table).GameMode : new TessixMatchSettings(table).MapName);
        }
        else
        {
            Assert.Throws<ArgumentException>(() => new TessixMatchSettings(table));
        }
    }

    [Fact]
    public void A_mistyped_value_fails_the_match_record()
    {
        var table = Match.ToHashtable();
        // A float is refused even when it holds a whole number: the decoder does not convert
        // between number types.
        table["BlueScore"] = 4f;
        Assert.Throws<ArgumentException>(() => new TessixMatchSettings(table));
    }

    [Fact]
    public void A_bot_record_survives_the_array_and_the_table()
    {
        var array = Bot.ToObjectArray();
        Assert.Equal(12, array.Length);
        // The colour travels as its number, and GREY_BLUE is 3.
        Assert.Equal(3, array[1]);
        var back = new TessixPlayerInfo(array);
        Assert.Equal(Bot, back);
        Assert.True(back.IsBot && back.Ready && back.Initialized);
        Assert.EndsWith("(Bot)", back.Name);
        Assert.Equal(Bot, new TessixPlayerInfo(Bot.ToHashtable()));
    }

    /// <summary>
    /// 17 decodes to (PlayerTheme)17 without an error, so code that uses Color must cope with
    /// numbers outside the expected themes.
    /// </summary>
    [Theory]
    [InlineData(4, PlayerTheme.GREEN)]
    [InlineData(17, (PlayerTheme)17)]
    public void The_colour_element_decodes_to_its_number_without_a_range_check(int element, PlayerTheme expected)
    {
        var array = Bot.ToObjectArray();
        array[1] = element;
        Assert.Equal(expected, new TessixPlayerInfo(array).Color);
    }

    [Fact]
    public void Player_arrays_that_are_short_or_hold_absent_or_mistyped_values_fail_while_absent_strings_pass()
    {
        // Eleven elements, one fewer than the twelve a record needs.
        Assert.Throws<ArgumentException>(() => new TessixPlayerInfo(Bot.ToObjectArray()[..11]));

        // Each case damages its own array, which relies on ToObjectArray building a new one per
        // call. A shared array would carry this null into the last case, which has to decode.
        var absentKills = Bot.ToObjectArray();
        absentKills[3] = null;
        Assert.Throws<ArgumentException>(() => new TessixPlayerInfo(absentKills));

        var mistyped = Bot.ToObjectArray();
        mistyped[7] = 1;
        Assert.Throws<ArgumentException>(() => new TessixPlayerInfo(mistyped));

        var noStrings = Bot.ToObjectArray();
        noStrings[0] = noStrings[2] = noStrings[10] = null;
        var back = new TessixPlayerInfo(noStrings);
        Assert.Null(back.Name);
        Assert.Null(back.Team);
        Assert.Null(back.ActiveWeaponName);
    }
}
