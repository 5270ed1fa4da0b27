namespace TessixLobby;

/// <summary>Player colours; the numbers travel in player records, so they never change.</summary>
public enum PlayerTheme
{
    RED = 0,
    BLUE = 1,
    BLACK = 2,
    GREY_BLUE = 3,
    GREEN = 4,
    WHITE = 5,
}
