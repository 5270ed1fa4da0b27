using System.Globalization;
using Tessix.Engine;
using Tessix.Engine.UI;
using TessixLobby.Core;

namespace TessixLobby.Menus;

/// <summary>One row of a scoreboard: the player's colour, name, kills and deaths, filled from its record.</summary>
public sealed class TessixPlayerListPlayer : Behaviour
{
    private string? killsText;
    private string? deathsText;
    private int shownKills;
    private int shownLimit;
    private int shownDeaths;

    public Image? PlayerPanelImage { get; set; }

    /// <summary>Background of the local player's own row.</summary>
    public Color PanelColor { get; set; } = new(0.16f, 0.3f, 0.36f, 1f);

    public Image? Color { get; set; }

    public Text? PlayerName { get; set; }

    public Text? Kills { get; set; }

    public Text? Deaths { get; set; }

    public Text? Ping { get; set; }

    public void UpdateValues(TessixArenaPlayer arenaPlayer)
    {
        var record = arenaPlayer.PlayerInfo;
        if (Color is not null)
            Color.Color = PlayerThemeColors.Get(record.Color);
        if (PlayerPanelImage is not null && TessixGameModel.IsLocalPlayer(arenaPlayer.NetworkView, record))
            PlayerPanelImage.Color = PanelColor;
        var settings = TessixGameModel.Instance?.MatchSettings ?? default;
        SetText(PlayerName, record.Name ?? "");
        // The texts are made again only when a figure changed: the row is refreshed every frame it is shown.
        var limit = settings.GameMode == "TDM" ? -1 : settings.DmKillsToWin;
        if (killsText is null || record.Kills != shownKills || limit != shownLimit)
        {
            shownKills = record.Kills;
            shownLimit = limit;
            killsText = limit < 0 ? Number(record.Kills) : Number(record.Kills) + "/" + Number(limit);
        }
        if (deathsText is null || record.Deaths != shownDeaths)
        {
            shownDeaths = record.Deaths;
            deathsText = Number(record.Deaths);
        }
        SetText(Kills, killsText);
        SetText(Deaths, deathsText);
        SetText(Ping, "");
    }

    private static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);

    private static void SetText(Text? text, string value)
    {
        if (text is not null)
            text.Value = value;
    }
}
