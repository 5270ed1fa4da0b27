using Tessix.Rooms.Protocol;

namespace TessixLobby;

/// <summary>
/// The replicated record of one participant or bot. It travels as an array of twelve values in field order
/// ("RpcChangePlayerInfo" and the player objects' instantiation data). A value: change it by building a new one.
/// </summary>
public readonly record struct TessixPlayerInfo(
    string? Name,
    PlayerTheme Color,
    string? Team,
    int Kills,
    int Deaths,
    bool Ready,
    bool Initialized,
    float WeaponPitch,
    float ModelYaw,
    int Health,
    string? ActiveWeaponName,
    bool IsBot)
{
    public const int ArrayLength = 12;

    /// <summary>Decodes the array form; throws <see cref="ArgumentException"/> when it is short or a non-string element is absent or mistyped.</summary>
    public TessixPlayerInfo(object?[] array)
        : this(
            RecordFields.String(CheckLength(array), 0),
            (PlayerTheme)RecordFields.Int(array, 1),
            RecordFields.String(array, 2),
            RecordFields.Int(array, 3),
            RecordFields.Int(array, 4),
            RecordFields.Bool(array, 5),
            RecordFields.Bool(array, 6),
            RecordFields.Float(array, 7),
            RecordFields.Float(array, 8),
            RecordFields.Int(array, 9),
            RecordFields.String(array, 10),
            RecordFields.Bool(array, 11))
    {
    }

    /// <summary>Decodes the property-table form, with the rules of the array form.</summary>
    public TessixPlayerInfo(PropertyTable table)
        : this(
            RecordFields.String(table ?? throw new ArgumentNullException(nameof(table)), "Name"),
            (PlayerTheme)RecordFields.Int(table, "Color"),
            RecordFields.String(table, "Team"),
            RecordFields.Int(table, "Kills"),
            RecordFields.Int(table, "Deaths"),
            RecordFields.Bool(table, "Ready"),
            RecordFields.Bool(table, "Initialized"),
            RecordFields.Float(table, "WeaponPitch"),
            RecordFields.Float(table, "ModelYaw"),
            RecordFields.Int(table, "Health"),
            RecordFields.String(table, "ActiveWeaponName"),
            RecordFields.Bool(table, "IsBot"))
    {
    }

    /// <summary>A new array of the twelve values in field order; the colour as its 32-bit number.</summary>
    public object?[] ToObjectArray() =>
    [
        Name, (int)Color, Team, Kills, Deaths, Ready, Initialized, WeaponPitch, ModelYaw, Health, ActiveWeaponName, IsBot,
    ];

    public PropertyTable ToHashtable() => new()
    {
        ["Name"] = Name,
        ["Color"] = (int)Color,
        ["Team"] = Team,
        ["Kills"] = Kills,
        ["Deaths"] = Deaths,
        ["Ready"] = Ready,
        ["Initialized"] = Initialized,
        ["WeaponPitch"] = WeaponPitch,
        ["ModelYaw"] = ModelYaw,
        ["Health"] = Health,
        ["ActiveWeaponName"] = ActiveWeaponName,
        ["IsBot"] = IsBot,
    };

    private static object?[] CheckLength(object?[] array)
    {
        ArgumentNullException.ThrowIfNull(array);
        return array.Length >= ArrayLength
            ? array
            : throw new ArgumentException($"a player record has {ArrayLength} elements, this array {array.Length}");
    }
}
