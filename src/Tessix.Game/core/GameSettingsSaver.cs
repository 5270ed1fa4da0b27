using Tessix.Engine;

namespace TessixLobby.Core;

/// <summary>Stores the comfort settings as four preference strings.</summary>
public static class GameSettingsSaver
{
    public const string RotationKey = "gameSettings_rotation";
    public const string WalkDirectionKey = "gameSettings_walkdirection";
    public const string MovementInputKey = "gameSettings_movementinput";
    public const string FrontFacingKey = "gameSettings_frontfacing";

    /// <summary>
    /// Overwrites each field whose stored string is present and not empty; the others keep their values. A
    /// stored choice that is none of its option's keys (a damaged or hand-edited file) keeps the field's value
    /// too, so the panel never shows one choice while the game plays another.
    /// </summary>
    public static void LoadSettings(TessixGameSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        if (StoredChoice(RotationKey, GameSettingsKeys.Rotations, settings.Rotation) is { } rotation)
            settings.Rotation = rotation;
        if (StoredChoice(WalkDirectionKey, GameSettingsKeys.WalkDirections, settings.WalkDirection) is { } walkDirection)
            settings.WalkDirection = walkDirection;
        if (StoredChoice(MovementInputKey, GameSettingsKeys.MovementInputs, settings.MovementInput) is { } movementInput)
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

    private static string? StoredChoice(string key, IReadOnlyList<string> choices, string? current)
    {
        var stored = Stored(key);
        if (stored is null || choices.Contains(stored))
            return stored;
        Log.Warning($"Stored setting {key} holds '{stored}', which is none of {string.Join(", ", choices)}; {current} is used");
        return null;
    }

    private static string? Stored(string key) => Preferences.GetString(key) is { Length: > 0 } value ? value : null;
}
