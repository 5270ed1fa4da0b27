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

    /// <summary>The rows by their players' kills, highest first.</summary>
    public static IEnumerable<(TessixArenaPlayer Player, TessixPlayerListPlayer Row)> ByKills(
        IReadOnlyDictionary<TessixArenaPlayer, TessixPlayerListPlayer> rows) =>
        rows.Where(pair => !pair.Key.IsDestroyed && !pair.Value.IsDestroyed)
            .OrderByDescending(pair => pair.Key.PlayerInfo.Kills)
            .Select(pair => (pair.Key, pair.Value))
            .ToArray();

    private static TessixPlayerListPlayer? Row(SceneObject row)
    {
        if (row.GetComponent<TessixPlayerListPlayer>() is { } component)
            return component;
        row.DestroyImmediate();
        return null;
    }
}
