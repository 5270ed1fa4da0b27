using Tessix.Engine;

namespace TessixLobby.Core;

/// <summary>Stores the comfort settings as four preference strings.</summary>
public static class GameSettingsSaver
{
    public const string RotationKey = "gameSettings_rotation";
    public const string WalkDirectionKey = "gameSettings_walkdirection";
    public const string MovementInputKey = "gameSettings_movementinput";
    public const string FrontFacingKey = "gameSettings_frontfacing";

    /// <summary>Overwrites each field whose stored string is present and not empty; the others keep their values.</summary>
    public static void LoadSettings(TessixGameSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        if (Stored(RotationKey) is { } rotation)
            settings.Rotation = rotation;
        if (Stored(WalkDirectionKey) is { } walkDirection)
            settings.WalkDirection = walkDirection;
        if (Stored(MovementInputKey) is { } movementInput)
            settings.MovementInput = movementInput;
        if (Stored(FrontFacingKey) is { } frontFacing)
            settings.FrontFacing = frontFacing == "true";
    }

    public static void SaveSettings(TessixGameSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        Preferences.SetString(RotationKey, settings.Rotation ?? "");
        Preferences.SetString(WalkDirectionKey, settings.WalkDirection ?? "");
        Preferences.SetString(MovementInputKey, settings.MovementInput ?? "");
        Preferences.SetString(FrontFacingKey, settings.FrontFacing ? "true" : "false");
    }

    private static string? Stored(string key) => Preferences.GetString(key) is { Length: > 0 } value ? value : null;
}
