using Tessix.Engine;
using Tessix.Engine.UI;

namespace TessixLobby.Menus;

/// <summary>What the two scoreboards share: making a row under its list and the order of the rows.</summary>
internal static class ScoreboardRows
{
    /// <summary>A new row under <paramref name="parent"/>, keeping the row's own layout; null without a template.</summary>
    public static TessixPlayerListPlayer? Create(EngineHost host, ObjectTemplate? template, SceneObject? parent)
    {
        if (template is null)
            return null;
        var row = host.Objects.Instantiate(template);
        if (row.GetComponent<RectTransform>() is { } rect && parent?.GetComponent<RectTransform>() is { } parentRect)
            rect.SetParent(parentRect);
        else if (parent is not null)
            row.Transform.SetParent(parent.Transform, worldPositionStays: false);
        return Row(row);
    }

    /// <summary>A row that belongs to no list and is not shown.</summary>
    public static TessixPlayerListPlayer? CreateHidden(EngineHost host, ObjectTemplate? template)
    {
        if (template is null)
            return null;
        var row = host.Objects.Instantiate(template);
        row.SetActive(false);
        return Row(row);
    }

    /// <summary>
    /// The rows by their players' kills, highest first (equal kills keep the list's order), into
    /// <paramref name="ordered"/>: a scoreboard re-orders every frame it is shown, so it reuses one list.
    /// </summary>
    public static void ByKills(Dictionary<TessixArenaPlayer, TessixPlayerListPlayer> rows, List<(TessixArenaPlayer Player, TessixPlayerListPlayer Row)> ordered)
    {
        ordered.Clear();
        foreach (var (player, row) in rows)
        {
            if (player.IsDestroyed || row.IsDestroyed)
                continue;
            var kills = player.PlayerInfo.Kills;
            var at = ordered.Count;
            while (at > 0 && ordered[at - 1].Player.PlayerInfo.Kills < kills)
                at--;
            ordered.Insert(at, (player, row));
        }
    }

    private static TessixPlayerListPlayer? Row(SceneObject row)
    {
        if (row.GetComponent<TessixPlayerListPlayer>() is { } component)
            return component;
        row.DestroyImmediate();
        return null;
    }
}
