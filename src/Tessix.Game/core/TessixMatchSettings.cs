using Tessix.Rooms.Protocol;

namespace TessixLobby;

/// <summary>
/// The room-wide settings and state of one match. The master client publishes it whole as the room's custom
/// properties; everyone keeps a copy. A value: change it by building a new one.
/// </summary>
public readonly record struct TessixMatchSettings(
    bool SpawnBots,
    string? GameMode,
    bool StartingGame,
    bool IsInGame,
    int TdmKillsToWin,
    int DmKillsToWin,
    int BlueScore,
    int RedScore,
    int PlayerIndex,
    int PlayerColorIndex,
    string? MapName,
    string? MasterName)
{
    /// <summary>Decodes the room-property form; throws <see cref="ArgumentException"/> when a non-string key is absent or mistyped.</summary>
    public TessixMatchSettings(PropertyTable table)
        : this(
            RecordFields.Bool(Check(table), "SpawnBots"),
            RecordFields.String(table, "GameMode"),
            RecordFields.Bool(table, "StartingGame"),
            RecordFields.Bool(table, "IsInGame"),
            RecordFields.Int(table, "TdmKillsToWin"),
            RecordFields.Int(table, "DmKillsToWin"),
            RecordFields.Int(table, "BlueScore"),
            RecordFields.Int(table, "RedScore"),
            RecordFields.Int(table, "PlayerIndex"),
            RecordFields.Int(table, "PlayerColorIndex"),
            RecordFields.String(table, "MapName"),
            RecordFields.String(table, "MasterName"))
    {
    }

    /// <summary>A new table with all twelve keys, each under its field's name.</summary>
    public PropertyTable ToHashtable() => new()
    {
        ["SpawnBots"] = SpawnBots,
        ["GameMode"] = GameMode,
        ["StartingGame"] = StartingGame,
        ["IsInGame"] = IsInGame,
        ["TdmKillsToWin"] = TdmKillsToWin,
        ["DmKillsToWin"] = DmKillsToWin,
        ["BlueScore"] = BlueScore,
        ["RedScore"] = RedScore,
        ["PlayerIndex"] = PlayerIndex,
        ["PlayerColorIndex"] = PlayerColorIndex,
        ["MapName"] = MapName,
        ["MasterName"] = MasterName,
    };

    private static PropertyTable Check(PropertyTable table) => table ?? throw new ArgumentNullException(nameof(table));
}
