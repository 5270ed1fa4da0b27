/*
 * Fills an already built menu panel with the game's option controls. Build adds a TessixSettings
 * component, wires each dropdown and the reset button to that component's methods, and hands it
 * the dropdowns and the two switchable rows. Those rows overlap and start hidden, so nothing of
 * them shows until one is activated. The panel component passed in is returned unchanged for the
 * caller to go on with.
 */
using System.Numerics;
using Tessix.Engine;
using Tessix.Engine.UI;
using TessixLobby.Core;
using TessixLobby.Menus;

namespace TessixLobby.Content;

/// <summary>
/// The panel "Settings": a label and a dropdown per option, the movement-input and sensor set-up rows in one
/// place (a headset shows only one of them), and the reset button.
/// </summary>
public static class SettingsPanel
{
    /// <summary>
    /// Taken as centres, these columns leave a gap of 20: the label ends at -200 + 210 = 10 and the
    /// control starts at 220 - 190 = 30.
    /// </summary>
    private const float LabelX = -200f;
    private const float ControlX = 220f;
    private static readonly Vector2 LabelSize = new(420f, 70f);
    private static readonly Vector2 ControlSize = new(380f, 70f);

    public static TessixPanel Build((SceneObject Panel, TessixPanel Component) built)
    {
        var (panel, component) = built;
        // Added before any control, because the dropdowns and the button take methods of this
        // instance as their handlers.
        var settings = panel.AddComponent<TessixSettings>();

        Label(panel, "LblRotation", 200f, "Turning");
        // Each entry pairs the settings key with the caption the player reads, so captions can be
        // reworded without touching the keys.
        settings.SlctRotationDropdown = MenuDropdown.Build(panel, "SlctRotation", new Vector2(ControlX, 200f), ControlSize, settings.SlctRotation,
            [(GameSettingsKeys.Snap, "Snap turn", null), (GameSettingsKeys.Free, "Head only", null)]);
        Label(panel, "LblWalkDirection", 90f, "Walk direction");
        settings.SlctWalkDirectionDropdown = MenuDropdown.Build(panel, "SlctWalkDirection", new Vector2(ControlX, 90f), ControlSize, settings.SlctWalkDirection,
            [(GameSettingsKeys.Weapon, "Controller", null), (GameSettingsKeys.Head, "Head", null)]);

        MenuUi.Button(panel, "BtnResetToDefault", new Vector2(0f, -220f), new Vector2(420f, 90f), "Reset to default", settings.BtnResetToDefault, 40f);

        // After the reset button, so an open list of these rows lies over it.
        var movementInput = MenuUi.Rect(panel, "SettingsMovementInput", new Vector2(0f, -20f), new Vector2(1100f, 80f)).SceneObject;
        // The y is 0 because the label hangs under the row, which already carries the -20 offset;
        // the dropdown below does the same.
        Label(movementInput, "LblMovementInput", 0f, "Movement input");
        settings.SlctMovementInputDropdown = MenuDropdown.Build(movementInput, "SlctMovementInput", new Vector2(ControlX, 0f), ControlSize, settings.SlctMovementInput,
            [(GameSettingsKeys.Slide, "Slide", null), (GameSettingsKeys.Tap, "Tap", null)]);
        // Same position and size as the movement-input row: the two are alternatives for one
        // place.
        var sensorSetup = MenuUi.Rect(panel, "SettingsSensorSetup", new Vector2(0f, -20f), new Vector2(1100f, 80f)).SceneObject;
        Label(sensorSetup, "LblSensorSetup", 0f, "Sensor set-up");
        settings.SlctSensorSetupDropdown = MenuDropdown.Build(sensorSetup, "SlctSensorSetup", new Vector2(ControlX, 0f), ControlSize, settings.SlctSensorSetup,
            [(GameSettingsKeys.Room, "Room scale", null), (GameSettingsKeys.Front, "Front facing", null)]);
        // The rows themselves are handed over, not just their dropdowns, so that a label and its
        // control can be shown or hidden together.
        settings.SettingsMovementInput = movementInput;
        settings.SettingsSensorSetup = sensorSetup;
        // Both start hidden. Activating both would draw them on top of each other.
        movementInput.SetActive(false);
        sensorSetup.SetActive(false);
        return component;
    }

    /// <summary>
    /// Right-aligned, so captions of any length end next to their dropdown.
    /// </summary>
    private static void Label(SceneObject parent, string name, float y, string caption) =>
        MenuUi.Text(parent, name, new Vector2(LabelX, y), LabelSize, caption, 40f, TextAnchor.MiddleRight, MenuUi.DimTextColor);
}
