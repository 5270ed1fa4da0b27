using System.Globalization;
using Tessix.Engine;
using Tessix.Engine.UI;
using TessixLobby.Core;

namespace TessixLobby.Menus;

/// <summary>
/// The team deathmatch scoreboard: each team's rows, ordered by kills, highest first, under the team's total.
/// A row stays in the team its player had when it was added.
/// </summary>
public sealed class TessixArenaTDMList : Behaviour
{
    private readonly Dictionary<TessixArenaPlayer, TessixPlayerListPlayer> arenaPlayers = [];
    private readonly List<(TessixArenaPlayer Player, TessixPlayerListPlayer Row)> ordered = [];
    private readonly List<TessixArenaPlayer> redPlayers = [];
    private readonly List<TessixArenaPlayer> bluePlayers = [];

    // The score texts as last made; made again only when a score or the limit changed.
    private (int Blue, int Red, int Limit) shownScores;
    private string? blueText;
    private string? redText;

    public SceneObject? RedPlayerListParent { get; set; }

    public SceneObject? BluePlayerListParent { get; set; }

    /// <summary>The row template (carries <see cref="TessixPlayerListPlayer"/>).</summary>
    public ObjectTemplate? ArenaPlayerTemplate { get; set; }

    public Text? TxtBlueScore { get; set; }

    public Text? TxtRedScore { get; set; }

    public IReadOnlyDictionary<TessixArenaPlayer, TessixPlayerListPlayer> ArenaPlayers => arenaPlayers;

    public IReadOnlyList<TessixArenaPlayer> RedPlayers => redPlayers;

    public IReadOnlyList<TessixArenaPlayer> BluePlayers => bluePlayers;

    public void AddPlayer(TessixArenaPlayer arenaPlayer)
    {
        var team = arenaPlayer.PlayerInfo.Team;
        var parent = team switch
        {
            "RED" => RedPlayerListParent,
            "BLUE" => BluePlayerListParent,
            _ => null,
        };
        // A player of no team gets a row that is placed nowhere, so it is not shown.
        var row = parent is null
            ? ScoreboardRows.CreateHidden(Host, ArenaPlayerTemplate)
            : ScoreboardRows.Create(Host, ArenaPlayerTemplate, parent);
        if (row is null)
            return;
        if (team == "RED")
            redPlayers.Add(arenaPlayer);
        else if (team == "BLUE")
            bluePlayers.Add(arenaPlayer);
        if (arenaPlayers.TryGetValue(arenaPlayer, out var earlier))
            earlier.SceneObject.Destroy();
        arenaPlayers[arenaPlayer] = row;
    }

    public void RemovePlayer(TessixArenaPlayer arenaPlayer)
    {
        if (arenaPlayers.Remove(arenaPlayer, out var row))
            row.SceneObject.Destroy();
        redPlayers.Remove(arenaPlayer);
        bluePlayers.Remove(arenaPlayer);
    }

    protected override void Update()
    {
        // In overall kill order each row moves to the next place among its own team's rows.
        var index = 0;
        ScoreboardRows.ByKills(arenaPlayers, ordered);
        foreach (var (player, row) in ordered)
        {
            row.UpdateValues(player);
            row.Transform.SetSiblingIndex(index++);
        }
        var settings = TessixGameModel.Instance?.MatchSettings ?? default;
        if (blueText is null || redText is null || (settings.BlueScore, settings.RedScore, settings.TdmKillsToWin) != shownScores)
        {
            shownScores = (settings.BlueScore, settings.RedScore, settings.TdmKillsToWin);
            var limit = settings.TdmKillsToWin.ToString(CultureInfo.InvariantCulture);
            blueText = settings.BlueScore.ToString(CultureInfo.InvariantCulture) + "/" + limit;
            redText = settings.RedScore.ToString(CultureInfo.InvariantCulture) + "/" + limit;
        }
        if (TxtBlueScore is not null)
            TxtBlueScore.Value = blueText;
        if (TxtRedScore is not null)
            TxtRedScore.Value = redText;
    }
}
