namespace TessixLobby.Core;

/// <summary>
/// The keys the comfort settings take: what the settings panel's dropdowns offer and what a stored value
/// must be to be used.
/// </summary>
public static class GameSettingsKeys
{
    /// <summary>Turning in 30-degree steps by touchpad clicks.</summary>
    public const string Snap = "SNAP";

    /// <summary>No turning by input: the view turns only with the head.</summary>
    public const string Free = "FREE";

    public const string Head = "HEAD";

    public const string Weapon = "WEAPON";

    public const string Tap = "TAP";

    public const string Slide = "SLIDE";

    public const string Front = "FRONT";

    public const string Room = "ROOM";

    public static readonly IReadOnlyList<string> Rotations = [Snap, Free];

    public static readonly IReadOnlyList<string> WalkDirections = [Weapon, Head];

    public static readonly IReadOnlyList<string> MovementInputs = [Slide, Tap];

    public static readonly IReadOnlyList<string> SensorSetups = [Room, Front];
}
