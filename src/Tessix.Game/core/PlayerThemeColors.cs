using Tessix.Engine;

namespace TessixLobby.Core;

/// <summary>The colour each player theme is shown in (row swatches, team tags).</summary>
public static class PlayerThemeColors
{
    public static Color Get(PlayerTheme theme) => theme switch
    {
        PlayerTheme.RED => new Color(1f, 0f, 0f, 1f),
        PlayerTheme.BLUE => new Color(0f, 0f, 1f, 1f),
        PlayerTheme.BLACK => new Color(0f, 0f, 0f, 1f),
        PlayerTheme.GREY_BLUE => new Color(0.5f, 0.5f, 0.5f, 1f),
        PlayerTheme.GREEN => new Color(0f, 1f, 0f, 1f),
        _ => new Color(1f, 1f, 1f, 1f),
    };
}
