/*
 * Checks how TeamAssignment.Choose turns a game mode, a player limit, the two team sizes and a
 * wish into a team name, null or an error.
 */
using TessixLobby.Core;

namespace Tessix.Game.Tests.Core;

public sealed class TeamAssignmentTests
{
    /// <summary>
    /// With six players each team holds three, so at 3 to 2 a wish for RED ends in BLUE. A wish for
    /// a team with room is met even if it widens the gap, as 0 to 2 with BLUE shows.
    /// </summary>
    [Theory]
    [InlineData(3, 2, "RED", "BLUE")]
    [InlineData(3, 2, "", "BLUE")]
    [InlineData(3, 2, "BLUE", "BLUE")]
    [InlineData(1, 1, "", "RED")]
    [InlineData(1, 1, null, "RED")]
    [InlineData(0, 2, "BLUE", "BLUE")]
    [InlineData(2, 0, "RED", "RED")]
    public void A_team_request_in_team_deathmatch(int red, int blue, string? preferred, string expected) =>
        Assert.Equal(expected, TeamAssignment.Choose("TDM", 6, red, blue, preferred));

    [Theory]
    [InlineData("RED")]
    [InlineData("BLUE")]
    [InlineData("")]
    public void With_both_teams_full_every_request_fails(string preferred)
    {
        var error = Assert.Throws<InvalidOperationException>(() => TeamAssignment.Choose("TDM", 6, 3, 3, preferred));
        Assert.Equal("Both teams are full", error.Message);
    }

    [Fact]
    public void Deathmatch_gives_no_team_and_bots_count_only_after_the_full_check()
    {
        Assert.Null(TeamAssignment.Choose("DM", 6, 0, 0, "RED"));
        // The same 3 to 3 that throws in team deathmatch passes here, since without that mode no
        // team is needed.
        Assert.Null(TeamAssignment.Choose(null, 6, 3, 3, "BLUE"));
        // Two humans in red and two red bots: not full before the bots count, red is full after.
        Assert.Equal("BLUE", TeamAssignment.Choose("TDM", 6, 2, 0, "RED", redBots: 2));
        // One human and one bot make red 2 against blue's 1, so the open request goes to BLUE;
        // without the bot, 1 to 1 would give RED.
        Assert.Equal("BLUE", TeamAssignment.Choose("TDM", 6, 1, 1, "", redBots: 1));
    }
}
