/*
 * Keeps one row object per arena player in a dictionary that AddPlayer and RemovePlayer maintain.
 * Update then sorts the rows by kills each frame, refreshes their values and rearranges them under
 * their parent.
 */
using Tessix.Engine;

namespace TessixLobby.Menus;

/// <summary>The deathmatch scoreboard: a row per arena player, ordered by kills, highest first.</summary>
public sealed class TessixArenaDMList : Behaviour
{
    private readonly Dictionary<TessixArenaPlayer, TessixPlayerListPlayer> arenaPlayers = [];
    private readonly List<(TessixArenaPlayer Player, TessixPlayerListPlayer Row)> ordered = [];

    /// <summary>Holds the rows.</summary>
    public SceneObject? PlayerListParent { get; set; }

    /// <summary>The row template (carries <see cref="TessixPlayerListPlayer"/>).</summary>
    public ObjectTemplate? ArenaPlayerTemplate { get; set; }

    public IReadOnlyDictionary<TessixArenaPlayer, TessixPlayerListPlayer> ArenaPlayers => arenaPlayers;

    public void AddPlayer(TessixArenaPlayer arenaPlayer)
    {
        if (ScoreboardRows.Create(Host, ArenaPlayerTemplate, PlayerListParent) is not { } row)
            return;
        // The new row already exists here, so a failed creation leaves the player's earlier row in
        // place; otherwise the earlier one is destroyed before its entry is overwritten.
        if (arenaPlayers.TryGetValue(arenaPlayer, out var earlier))
            earlier.SceneObject.Destroy();
        arenaPlayers[arenaPlayer] = row;
    }

    public void RemovePlayer(TessixArenaPlayer arenaPlayer)
    {
        if (arenaPlayers.Remove(arenaPlayer, out var row))
            row.SceneObject.Destroy();
    }

    protected override void Update()
    {
        var index = 0;
        // Destroyed players and rows are left out and use up no index; kills of 3, 7 and 5 put the
        // rows at 2, 0 and 1.
        ScoreboardRows.ByKills(arenaPlayers, ordered);
        foreach (var (player, row) in ordered)
        {
            row.UpdateValues(player);
            row.Transform.SetSiblingIndex(index++);
        }
    }
}
