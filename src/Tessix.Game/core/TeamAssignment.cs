namespace TessixLobby.Core;

/// <summary>The team rule of team deathmatch, on the counts the game model takes from its players and bots.</summary>
public static class TeamAssignment
{
    public const string Red = "RED";
    public const string Blue = "BLUE";

    /// <summary>
    /// The team for a request: none outside "TDM"; fails with "Both teams are full" when both hold half of
    /// <paramref name="maxPlayers"/>. The full check comes before the bots are counted, and a preferred team is
    /// kept while it has room, whatever the other's size; otherwise the smaller team wins, a tie going to "RED".
    /// </summary>
    public static string? Choose(string? gameMode, int maxPlayers, int red, int blue, string? preferredTeam, int redBots = 0, int blueBots = 0)
    {
        if (gameMode != "TDM")
            return null;
        var half = maxPlayers / 2;
        if (red >= half && blue >= half)
            throw new InvalidOperationException("Both teams are full");
        red += redBots;
        blue += blueBots;
        return preferredTeam switch
        {
            Red => red < half ? Red : Blue,
            Blue => blue < half ? Blue : Red,
            _ => red <= blue ? Red : Blue,
        };
    }
}
